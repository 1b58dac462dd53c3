namespace Project;

/// <summary>The names the game's music loops are played by; <see cref="MusicContent"/> registers each under its name.</summary>
public static class MusicNames
{
    /// <summary>The sea: under the title, the run and the end screens.</summary>
    public const string Ambient = "ambient";
    /// <summary>The boss fight.</summary>
    public const string Boss = "boss";
}
