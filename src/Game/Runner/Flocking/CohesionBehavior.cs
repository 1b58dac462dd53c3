/*
 * Pulls the agent by the offset to its neighbours' mean position, using sums the list form builds
 * first.
 */
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Move to the centre of the neighbours.</summary>
public sealed class CohesionBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => CalculateMove(agent, FlockSums.Of(agent, context, flock), flock, singleTarget);

    internal override bool ReadsSums => true;

    /// <summary>
    /// No cap applies here: neighbours at x 2 and 4 pull an agent at 1 by 2.
    /// </summary>
    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => sums.Count == 0 ? Vector3.Zero : sums.PositionSum / sums.Count - sums.AgentPosition;
}
