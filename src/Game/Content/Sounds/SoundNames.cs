namespace Project;

/// <summary>The names the game's local sounds are played by; <see cref="SoundContent"/> registers each under its name.</summary>
public static class SoundNames
{
    /// <summary>A mine blows up.</summary>
    public const string Explode = "explode";
    /// <summary>The boss bites into the school.</summary>
    public const string Bite = "bite";
    /// <summary>The school passes a gate.</summary>
    public const string Gate = "gate";
    /// <summary>The win screen takes its picture.</summary>
    public const string Snap = "snap";
}
