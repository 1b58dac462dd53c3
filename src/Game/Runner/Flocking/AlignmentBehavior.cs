using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Head the way the neighbours head; alone, keep the own heading.</summary>
public sealed class AlignmentBehavior : FlockBehavior
{
    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        if (context.Count == 0) return agent.Transform.Forward;
        var sum = Vector3.Zero;
        for (int i = 0; i < context.Count; i++) sum += context[i].Forward;
        return sum / context.Count;
    }
}
