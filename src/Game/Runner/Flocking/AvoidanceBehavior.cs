/*
 * Averages the offsets away from close neighbours and caps the result at length 2; the list form
 * builds the sums and delegates.
 */
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Keep apart from neighbours closer than the school's avoidance radius.</summary>
public sealed class AvoidanceBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => CalculateMove(agent, FlockSums.Of(agent, context, flock), flock, singleTarget);

    internal override bool ReadsSums => true;

    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
    {
        if (sums.Count == 0) return Vector3.Zero;
        var sum = sums.AvoidSum;
        // Neighbours may all lie outside the radius, where 0/0 would give NaN; a listed agent
        // counts too, halving a lone neighbour's push.
        if (sums.AvoidCount > 0) sum /= sums.AvoidCount;
        return Mathx.ClampMagnitude(sum, 2f);
    }
}
