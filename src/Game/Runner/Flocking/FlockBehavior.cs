using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// One flocking rule: a move for one fish, in world units per second before the school's drive factor and speed
/// cap. A behaviour is shared configuration: one object serves every fish of a school.
/// </summary>
public abstract class FlockBehavior
{
    /// <summary>The asset's name, used in content error messages.</summary>
    public string name = "";

    /// <param name="context">The agent's neighbours as the boids loop gathers them (the agent may be among them).</param>
    /// <param name="singleTarget">The agent's attack target, or null.</param>
    public abstract Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget);

    /// <summary>
    /// True when the rule reads the neighbours only through their <see cref="FlockSums"/>: the boids loop then sums
    /// them as it finds them and makes no list. A rule of another kind gets the list.
    /// </summary>
    internal virtual bool ReadsSums => false;

    /// <summary>The same move as the list form, from the neighbours' sums; only called when <see cref="ReadsSums"/>.</summary>
    internal virtual Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => throw new NotSupportedException($"{GetType().Name} reads its neighbours from the list: call the list form.");
}
