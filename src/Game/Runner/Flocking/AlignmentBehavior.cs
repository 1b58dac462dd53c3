/*
 * Averages the neighbours' forwards into a move; the list form gathers them into sums, then uses
 * the sums form's formula.
 */
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Head the way the neighbours head; alone, keep the own heading.</summary>
public sealed class AlignmentBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => CalculateMove(agent, FlockSums.Of(agent, context, flock), flock, singleTarget);

    internal override bool ReadsSums => true;

    /// <summary>
    /// The mean is not normalised: forwards +X and +Z give (0.5, 0, 0.5), shorter than either.
    /// </summary>
    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => sums.Count == 0 ? sums.AgentForward : sums.ForwardSum / sums.Count;
}
