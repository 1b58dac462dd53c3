namespace Shoal.Engine;

/// <summary>A named clip of an <see cref="AnimatorController"/>: how long one pass lasts and whether it repeats.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, int index)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Index = index;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    internal int Index { get; }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : "")})";
}
