using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// Pull toward a point 1.5 above the school's node, smoothed. The smoothing state is one per behaviour object, so
/// the fish that share it update it in turn.
/// </summary>
public sealed class SteeredCohesionBehavior : FlockBehavior
{
    public Vector3 currentVelocity;
    public float agentSmoothTime = 0.5f;
    // the smoothing's factors of the frame: every fish of a pass has the same smooth time and time step
    private SmoothDampStep _step = new(0.5f, 0f);

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => Pull(agent.Transform.Position, flock.Transform.Position, Time.DeltaTime);

    internal override bool ReadsSums => true;

    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => Pull(sums.AgentPosition, sums.SchoolPosition, sums.DeltaTime);

    private Vector3 Pull(Vector3 position, Vector3 schoolPosition, float dt)
    {
        var goal = schoolPosition + new Vector3(0, 1.5f, 0);
        var desired = Mathx.ClampMagnitude(goal - position, 1f);
        if (!_step.Holds(agentSmoothTime, dt)) _step = new SmoothDampStep(agentSmoothTime, dt);
        return Mathx.SmoothDamp(Vector3.Zero, desired, ref currentVelocity, in _step);
    }
}
