namespace Shoal.Game.Tests.Support;

/// <summary>The base runner as the school and the followers use it, with its lateral position readable.</summary>
internal sealed class TestRunner : RunnerBase
{
    public float CurrentLane => currentLane;

    /// <summary>One movement step outside the frame loop, to measure it alone.</summary>
    public void Step() => Loop();
}
