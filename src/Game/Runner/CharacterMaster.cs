using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Access to the characters and the player's current and unlocked ones.</summary>
public static class CharacterMaster
{
    public const string StoragePath = "Prefabs/Game/Runner/CharacterStorage";

    private static CharacterStorage? _storage;

    static CharacterMaster() => EngineStatics.Register(static () => _storage = null);

    public static CharacterStorage characterStorage
        => _storage ??= Templates.Load<CharacterStorage>(StoragePath);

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
