using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Stay inside a sphere: no pull within 90% of the radius, then one that grows with the square of the distance.</summary>
public sealed class StayInRadiusBehavior : FlockBehavior
{
    public Vector3 center;
    public float radius = 15f;

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
        => Pull(agent.Transform.Position);

    internal override bool ReadsSums => true;

    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        => Pull(sums.AgentPosition);

    private Vector3 Pull(Vector3 position)
    {
        var offset = center - position;
        float t = offset.Length() / radius;
        if (t < 0.9f) return Vector3.Zero;
        return offset * t * t;
    }
}
