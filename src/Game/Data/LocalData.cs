namespace Project;

/// <summary>The player's progress; the only record the game writes.</summary>
[Serializable]
public sealed class LocalData
{
    /// <summary>The stage played next, 1-based.</summary>
    public int stage = 1;
    public int currentChar = 0;
    public List<int> unlockedChar = new() { 0 };
}
