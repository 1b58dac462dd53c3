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

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        var goal = flock.Transform.Position + new Vector3(0, 1.5f, 0);
        var desired = Mathx.ClampMagnitude(goal - agent.Transform.Position, 1f);
        return Mathx.SmoothDamp(Vector3.Zero, desired, ref currentVelocity, agentSmoothTime, Time.DeltaTime);
    }
}
