using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>A weighted sum of rules; each rule's share is at most as long as its weight.</summary>
public sealed class CompositeBehavior : FlockBehavior
{
    public FlockBehavior[] behaviors = Array.Empty<FlockBehavior>();
    public float[] weights = Array.Empty<float>();

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        if (behaviors.Length != weights.Length)
        {
            Debug.LogError("Data mismatch in " + name);
            return Vector3.Zero;
        }
        var move = Vector3.Zero;
        for (int i = 0; i < behaviors.Length; i++)
        {
            float w = weights[i];
            var m = behaviors[i].CalculateMove(agent, context, flock, singleTarget) * w;
            if (!Flock.ApproximatelyZero(m) && m.LengthSquared() > w * w)
                m = Vector3.Normalize(m) * w;
            move += m;
        }
        return move;
    }
}
