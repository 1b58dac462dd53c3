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
        if (Mismatched()) return Vector3.Zero;
        var move = Vector3.Zero;
        FlockSums sums = default;
        bool summed = false;
        for (int i = 0; i < behaviors.Length; i++)
        {
            var rule = behaviors[i];
            Vector3 m;
            if (rule.ReadsSums)
            {
                if (!summed) { sums = FlockSums.Of(agent, context, flock); summed = true; }
                m = rule.CalculateMove(agent, in sums, flock, singleTarget);
            }
            else m = rule.CalculateMove(agent, context, flock, singleTarget);
            move += Share(m, weights[i]);
        }
        return move;
    }

    internal override bool ReadsSums
    {
        get
        {
            // a mismatch reads nothing: it logs and moves nowhere on either path
            if (behaviors.Length != weights.Length) return true;
            for (int i = 0; i < behaviors.Length; i++)
                if (!behaviors[i].ReadsSums) return false;
            return true;
        }
    }

    internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
    {
        if (Mismatched()) return Vector3.Zero;
        var move = Vector3.Zero;
        for (int i = 0; i < behaviors.Length; i++)
            move += Share(behaviors[i].CalculateMove(agent, in sums, flock, singleTarget), weights[i]);
        return move;
    }

    private bool Mismatched()
    {
        if (behaviors.Length == weights.Length) return false;
        Debug.LogError("Data mismatch in " + name);
        return true;
    }

    // a rule's weighted move, no longer than the weight
    private static Vector3 Share(Vector3 move, float w)
    {
        var m = move * w;
        if (!Flock.ApproximatelyZero(m) && m.LengthSquared() > w * w)
            m = Vector3.Normalize(m) * w;
        return m;
    }
}
