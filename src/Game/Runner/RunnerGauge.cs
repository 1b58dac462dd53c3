using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>The gauge above the school.</summary>
public sealed class RunnerGauge : Behaviour
{
    public float value;

    public void SetValue(float v) => value = v;
}
