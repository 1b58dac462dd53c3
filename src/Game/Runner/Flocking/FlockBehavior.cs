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
}
