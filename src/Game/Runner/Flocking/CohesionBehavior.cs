using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Move to the centre of the neighbours.</summary>
public sealed class CohesionBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        if (context.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < context.Count; i++) sum += context[i].Position;
        return sum / context.Count - agent.Transform.Position;
    }
}
