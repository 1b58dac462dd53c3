namespace Shoal.Engine.Tests.Tweening;

/// <summary>A fadeable component: stands in for a UI graphic or a label.</summary>
public sealed class FadeProbe : Component, IFadeable
{
    public float Alpha { get; set; } = 1f;
    public int Writes { get; private set; }

    float IFadeable.Alpha
    {
        get => Alpha;
        set { Alpha = value; Writes++; }
    }
}
