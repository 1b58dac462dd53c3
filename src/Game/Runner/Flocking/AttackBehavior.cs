using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Go for the attack target, at most one unit per second before the drive factor.</summary>
public sealed class AttackBehavior : FlockBehavior
{
    public Vector3 currentVelocity;
    public float agentSmoothTime = 0.5f;

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        Debug.Log("ATTACCKKKK1");
        if (singleTarget is null) return Vector3.Zero;
        Debug.Log("ATTACCKKKK2");
        return Mathx.ClampMagnitude(singleTarget.Position - agent.Transform.Position, 1f);
    }
}
