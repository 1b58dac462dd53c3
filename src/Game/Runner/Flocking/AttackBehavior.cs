using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Go for the attack target, at most one unit per second before the drive factor.</summary>
public sealed class AttackBehavior : FlockBehavior
{
    public Vector3 currentVelocity;
    public float agentSmoothTime = 0.5f;

    // The trace lines are written when a call differs from the one before (target or none), not on every call:
    // every fish asks every frame, and a line per fish per frame floods the log file and allocates in steady frames.
    private int _lastTraced = -1;

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => Seek(agent.Transform.Position, singleTarget);

    internal override bool ReadsSums => true;

    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => Seek(sums.AgentPosition, singleTarget);

    private Vector3 Seek(Vector3 position, Transform? singleTarget)
    {
        int traced = singleTarget is null ? 0 : 1;
        bool trace = traced != _lastTraced;
        _lastTraced = traced;
        if (trace) Debug.Log("ATTACCKKKK1");
        if (singleTarget is null) return Vector3.Zero;
        if (trace) Debug.Log("ATTACCKKKK2");
        return Mathx.ClampMagnitude(singleTarget.Position - position, 1f);
    }
}
