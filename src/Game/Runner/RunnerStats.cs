using R3;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>The school's point record, handed to the win screen. No rule awards points yet.</summary>
public sealed class RunnerStats : Behaviour
{
    public readonly Subject<int> PointChanged = new();
    private float totalPoint;

    public int Point => 0;
    public int RawPoint => 0;

    protected override void Awake() => totalPoint = 0;

    /// <summary>Point over the total; NaN while the total is 0, as it is from creation.</summary>
    public float GetProgress() => Point / totalPoint;
}
