/*
 * Finds characters and their runners by joining two sources: the character list kept in the
 * current world's services, and the player's save, which holds the chosen index and the unlocked
 * numbers.
 */
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Access to the characters and the player's current and unlocked ones.</summary>
public static class CharacterMaster
{
    public const string StoragePath = "Prefabs/Game/Runner/CharacterStorage";

    /// <summary>The current world's storage, loaded on first use.</summary>
    public static CharacterStorage characterStorage
    {
        get
        {
            var services = World.Current.Services;
            // The storage is kept per world, not in a static field, so a world whose services lack
            // it loads it once.
            if (!services.TryGet<CharacterStorage>(out var storage)) services.Set(storage = Templates.Load<CharacterStorage>(StoragePath));
            return storage;
        }
    }

    /// <summary>
    /// The id is a position in the list, from 0 to GetTotal() - 1; outside that range the indexer
    /// throws.
    /// </summary>
    public static Character GetCharacer(int id) => characterStorage.characters[id];
    public static int GetCurrentIndex() => DataManager<LocalData>.Data.currentChar;
    public static bool CheckUnlocked(int index) => DataManager<LocalData>.Data.unlockedChar.Contains(index);
    public static Character GetCurrent() => GetCharacer(GetCurrentIndex());
    public static RunnerView GetCurrentRunner() => RunnerOf(GetCurrent());
    public static RunnerView GetRunner(int index) => RunnerOf(GetCharacer(index));
    public static int GetTotal() => characterStorage.characters.Count;

    private static RunnerView RunnerOf(Character c)
        => c.GetComponent<RunnerView>() ?? throw new InvalidOperationException($"Character '{c.characterName}' has no RunnerView beside it.");
}
