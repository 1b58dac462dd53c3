using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>A weighted sum of rules; each rule's share is at most as long as its weight.</summary>
public sealed class CompositeBehavior : FlockBehavior
{
    public FlockBehavior[] behaviors = Array.Empty<FlockBehavior>();
    public float[] weights = Array.Empty<float>();

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        if (behaviors.Length != weights.Length) return Mismatch();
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
        var rules = behaviors;
        var w = weights;
        if (rules.Length != w.Length) return Mismatch();
        // The running move is kept in all four lanes: a three-lane local is written back as 8 + 4 bytes and read
        // as 16, a read the store cannot hand on, on every rule; the fourth lane is never read.
        var move = Vector128<float>.Zero;
        for (int i = 0; i < rules.Length; i++)
            move += Share(MoveOf(rules[i], agent, in sums, flock, singleTarget), w[i]).AsVector128Unsafe();
        return move.AsVector3();
    }

    // The school's own rules are called directly: each type is sealed, so the call needs no dispatch and its body
    // is compiled into the loop; any other rule through its override.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 MoveOf(FlockBehavior rule, FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
    {
        if (rule is SteeredCohesionBehavior hold) return hold.CalculateMove(agent, in sums, flock, singleTarget);
        if (rule is AvoidanceBehavior avoidance) return avoidance.CalculateMove(agent, in sums, flock, singleTarget);
        if (rule is CohesionBehavior cohesion) return cohesion.CalculateMove(agent, in sums, flock, singleTarget);
        if (rule is AlignmentBehavior alignment) return alignment.CalculateMove(agent, in sums, flock, singleTarget);
        if (rule is AttackBehavior attack) return attack.CalculateMove(agent, in sums, flock, singleTarget);
        return rule.CalculateMove(agent, in sums, flock, singleTarget);
    }

    private Vector3 Mismatch()
    {
        Debug.LogError("Data mismatch in " + name);
        return Vector3.Zero;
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
