/*
 * Holds a character's number, name and pictures, and tells whether it is unlocked by looking its
 * number up in the player's save through CharacterMaster.
 */
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>A character's identity, on the root of its runner template.</summary>
public sealed class Character : Behaviour
{
    [Serialized] public int characterSequenceNumber;
    [Serialized] public string characterName = "";
    [Serialized] public Sprite? avatar;
    [Serialized] public Sprite? beforePic;

    public bool IsUnlocked => CharacterMaster.CheckUnlocked(characterSequenceNumber);

    protected override void Awake() => characterName = characterName.ToUpper(System.Globalization.CultureInfo.CurrentCulture);

    public bool Unlock()
    {
        // Leaves early so that a number already held is neither added nor saved again.
        if (IsUnlocked) return true;
        DataManager<LocalData>.Data.unlockedChar.Add(characterSequenceNumber);
        DataManager<LocalData>.Save();
        return true;
    }
}
