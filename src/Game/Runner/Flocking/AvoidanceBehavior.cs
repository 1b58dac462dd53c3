using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Keep apart from neighbours closer than the school's avoidance radius.</summary>
public sealed class AvoidanceBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        if (context.Count == 0) return Vector3.Zero;
        var p = agent.Transform.Position;
        float limit = flock.SquareAvoidanceRadius;
        var sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < context.Count; i++)
        {
            var q = context[i].Position;
            if (Vector3.DistanceSquared(q, p) < limit)
            {
                // the agent itself adds nothing but still counts
                sum += p - q;
                count++;
            }
        }
        if (count > 0) sum /= count;
        return Mathx.ClampMagnitude(sum, 2f);
    }
}
