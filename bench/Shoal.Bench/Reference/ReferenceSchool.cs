/*
 * Installed on a school, the pass takes the fish in list order and, for a fish that gets the full
 * treatment, gathers neighbours, settles an attack target, sums the flocking rules into one
 * velocity and steps the fish. In a large school some fish skip all that and coast on what is left
 * of their last velocity. Positions are written at once, so later fish see the earlier ones
 * already moved and the list order shapes the result. Order also matters through the shared
 * GlobalRandom draws and the damping velocity kept on the steering rule.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Project.Game;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The school's frame written plainly from the rules, to measure ours against and to check it by: a new neighbour
/// list per call, every position and forward read through the scene graph, one loop per rule, the fish's step as
/// its rule reads. It runs in the boids loop's place (<see cref="RunnerView.passStandIn"/>).
/// </summary>
internal static class ReferenceSchool
{
    /// <summary>
    /// Compared with squared lengths, so a vector shorter than about 1e-5 counts as zero.
    /// </summary>
    private const float SquaredTolerance = 9.99999944e-11f;   // the engine's vector equality

    public static void Install(RunnerView school) => school.passStandIn = Pass;

    /// <summary>When set (the hot-spot report only), the pass adds its search, rule and step times (stopwatch ticks) to <see cref="Ticks"/>.</summary>
    public static bool Timed;
    /// <summary>
    /// Slot 0 holds the neighbour search, 1 the target choice and rules, 2 the step. The pass only
    /// adds, so a reader wanting one stretch must clear the slots or take differences.
    /// </summary>
    public static readonly long[] Ticks = new long[3];

    private static void Pass(RunnerView school, int j)
    {
        var fishes = school.fishes;
        for (int i = 0; i < fishes.Count; i++)
        {
            var fish = fishes[i];
            // With 249 fish and j = 3, fish 3, 6, 9 and so on up to 246 coast. Fish 0 never does,
            // and at 100 fish or fewer none do. Coasting fish leave before the first timestamp, so
            // they add nothing to Ticks.
            if (i % j == 0 && i != 0 && fishes.Count > 100)
            {
                MoveDefault(fish);
                continue;
            }
            long t0 = Timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            var context = GetNearbyObjects(school, fish);
            long t1 = Timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            // A living boss replaces the target every frame, while a crowd fish is drawn only once
            // the current target is gone, so a fish stays on its victim.
            if (school.state == RunnerBase.State.Battle)
            {
                if (EngineObject.Alive(school.Boss)) fish.targetAttack = school.Boss.Transform;
                else if (!IsLive(fish.targetAttack) && EngineObject.Alive(school.Crowd)) fish.targetAttack = school.Crowd.GetRandomFish();
            }
            var behavior = school.state == RunnerBase.State.Win ? school.winBehavior : school.behavior;
            // A dead target becomes null here, so the rules are not handed a destroyed object's
            // transform.
            var target = IsLive(fish.targetAttack) ? fish.targetAttack : null;
            var move = behavior is null ? Vector3.Zero : CalculateMove(behavior, fish, context, school, target);
            move *= school.driveFactor;
            if (move.LengthSquared() > school.SquareMaxSpeed) move = Vector3.Normalize(move) * school.maxSpeed;
            long t2 = Timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Move(fish, move);
            if (Timed)
            {
                Ticks[0] += t1 - t0;
                Ticks[1] += t2 - t1;
                Ticks[2] += System.Diagnostics.Stopwatch.GetTimestamp() - t2;
            }
        }
    }

    private static List<Transform> GetNearbyObjects(RunnerView school, FishView agent)
    {
        // The fish itself passes the distance test, so below 100 fish it is in its own list.
        var list = new List<Transform>();
        var fishes = school.fishes;
        if (fishes.Count < 100)
        {
            foreach (var fish in fishes)
                if (Vector3.Distance(agent.Transform.Position, fish.Transform.Position) < school.neighborRadius) list.Add(fish.Transform);
            return list;
        }
        // From 100 fish up the list is only sampled: index 0, then random strides. A fish may miss
        // itself and its close neighbours, so the list can be empty. One number is drawn per fish
        // looked at, and changing that shifts whatever is drawn from GlobalRandom afterwards.
        int index = 0;
        while (index < fishes.Count)
        {
            if (Vector3.Distance(agent.Transform.Position, fishes[index].Transform.Position) < school.neighborRadius)
                list.Add(fishes[index].Transform);
            index += GlobalRandom.Range(2, 6);
        }
        return list;
    }

    /// <summary>
    /// Composites recurse, passing the same neighbours and target to their parts. The other cases
    /// return an unweighted move, which the caller scales and caps.
    /// </summary>
    private static Vector3 CalculateMove(FlockBehavior behavior, FishView agent, List<Transform> context, RunnerView flock, Transform? target)
    {
        switch (behavior)
        {
            case CompositeBehavior composite:
            {
                if (composite.behaviors.Length != composite.weights.Length)
                {
                    Debug.LogError("Data mismatch in " + composite.name);
                    return Vector3.Zero;
                }
                var sum = Vector3.Zero;
                for (int i = 0; i < composite.behaviors.Length; i++)
                {
                    float w = composite.weights[i];
                    var m = CalculateMove(composite.behaviors[i], agent, context, flock, target) * w;
                    // For a positive weight this caps the part's length at that weight. With w =
                    // 2, a move of length 3 becomes 6 and is cut to 2, while one of length 0.5
                    // becomes 1 and stays.
                    if (!(m.LengthSquared() < SquaredTolerance) && m.LengthSquared() > w * w) m = Vector3.Normalize(m) * w;
                    sum += m;
                }
                return sum;
            }
            case AlignmentBehavior:
            {
                if (context.Count == 0) return agent.Transform.Forward;
                var sum = Vector3.Zero;
                foreach (var q in context) sum += q.Forward;
                return sum / context.Count;
            }
            case CohesionBehavior:
            {
                if (context.Count == 0) return Vector3.Zero;
                var sum = Vector3.Zero;
                foreach (var q in context) sum += q.Position;
                return sum / context.Count - agent.Transform.Position;
            }
            case AvoidanceBehavior:
            {
                if (context.Count == 0) return Vector3.Zero;
                var sum = Vector3.Zero;
                int count = 0;
                foreach (var q in context)
                {
                    if (Vector3.DistanceSquared(q.Position, agent.Transform.Position) < flock.SquareAvoidanceRadius)
                    {
                        sum += agent.Transform.Position - q.Position;
                        // The fish itself, when listed, adds nothing to the sum but is counted.
                        // With itself and one neighbour 0.4 away in range, the push is 0.2, not
                        // 0.4.
                        count++;
                    }
                }
                if (count > 0) sum /= count;
                return Mathx.ClampMagnitude(sum, 2f);
            }
            case SteeredCohesionBehavior steered:
            {
                var goal = flock.Transform.Position + new Vector3(0, 1.5f, 0);
                var desired = Mathx.ClampMagnitude(goal - agent.Transform.Position, 1f);
                // The damping velocity lives on the rule object, not on the fish, so fish sharing
                // the rule pass it from one to the next.
                return Mathx.SmoothDamp(Vector3.Zero, desired, ref steered.currentVelocity, steered.agentSmoothTime, Time.DeltaTime);
            }
            case StayInRadiusBehavior stay:
            {
                var offset = stay.center - agent.Transform.Position;
                float t = offset.Length() / stay.radius;
                // No pull inside nine tenths of the radius, then one growing with the cube of the
                // distance. For radius 10, a fish 8 out gets zero and one 12 out gets 12 × 1.44 =
                // 17.28.
                return t < 0.9f ? Vector3.Zero : offset * t * t;
            }
            default:
                // the attack rule's trace lines and any other kind: the rule itself
                return behavior.CalculateMove(agent, context, flock, target);
        }
    }

    // ---- the fish's step ----

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "lastVel")]
    private static extern ref Vector3 LastVel(FishView fish);

    /// <summary>
    /// Bound by field name at run time: renaming the field in FishView still compiles but fails on
    /// the first call. The returned ref writes straight into the fish.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "attackCooldown")]
    private static extern ref float AttackCooldown(FishView fish);

    /// <summary>
    /// Half the old velocity is blended with half the new, so 4 followed by 2 gives 3. The blend is
    /// stored before the strike test, so a fish held at its target still carries it into the next
    /// frame.
    /// </summary>
    private static void Move(FishView fish, Vector3 velocity)
    {
        ref var lastVel = ref LastVel(fish);
        lastVel = 0.5f * lastVel + 0.5f * velocity;
        if (Strikes(fish, useTargetRadius: true)) return;
        fish.Transform.Position = fish.Transform.Position + lastVel * Time.DeltaTime;
        float c = Math.Clamp(-(fish.Runner?.deltaLane ?? 0f), -1f, 1f);
        Turn(fish, c, 2f, 5f);
    }

    /// <summary>
    /// With no new velocity the stored one halves on each coasting frame. The lane lean is stronger
    /// than in Move: a deltaLane of 0.4 gives -0.6 here and -0.4 there.
    /// </summary>
    private static void MoveDefault(FishView fish)
    {
        ref var lastVel = ref LastVel(fish);
        lastVel = 0.5f * lastVel;
        if (Strikes(fish, useTargetRadius: false)) return;
        fish.Transform.Position = fish.Transform.Position + lastVel * Time.DeltaTime;
        float c = Math.Clamp(-1.5f * (fish.Runner?.deltaLane ?? 0f), -1.5f, 1.5f);
        Turn(fish, c, 1f, 3f);
    }

    /// <summary>
    /// True means the target is in reach and the fish must stay put, even when the cooldown holds
    /// back the blow. Reach is measured from the position before this frame's step.
    /// </summary>
    private static bool Strikes(FishView fish, bool useTargetRadius)
    {
        var target = fish.targetAttack;
        if (!IsLive(target)) return false;
        var damagable = target!.SceneObject.GetComponent<IDamagable>();
        if (damagable is null) return false;
        float reach = useTargetRadius ? damagable.GetRadius() : 1f;
        if (!(Vector3.Distance(fish.Transform.Position, target.Position) < reach)) return false;
        ref float cooldown = ref AttackCooldown(fish);
        if (cooldown <= 0f)
        {
            cooldown = fish.attackSpeed;
            damagable.TakeDamage();
        }
        return true;
    }

    /// <summary>
    /// The sum is the total of the three weights, 1 + 2 + 2 or 1 + 1 + 1. Without a parent, c =
    /// -0.4, weight 2 and velocity (0, 0, 3) give d = (-0.08, 0, 1.6).
    /// </summary>
    private static void Turn(FishView fish, float c, float weight, float sum)
    {
        var parent = fish.Transform.Parent;
        var r = parent is null ? Vector3.UnitX : parent.Right;
        var f = parent is null ? Vector3.UnitZ : parent.Forward;
        var lastVel = LastVel(fish);
        var v = new Vector3(lastVel.X, 0f, lastVel.Z);
        // A fish that hardly moves has no heading of its own, so the parent's forward stands in
        // for it.
        if (lastVel.LengthSquared() < SquaredTolerance) v = new Vector3(f.X, 0f, f.Z);
        var d = (r * c + weight * v + weight * f) / sum;
        // The turn is limited to 69 degrees a second, about 1.15 degrees in a frame of a sixtieth.
        fish.Transform.Rotation = Mathx.RotateTowards(fish.Transform.Rotation, Mathx.LookRotation(d, Vector3.UnitY), 69f * Time.DeltaTime);
    }

    private static bool IsLive(Transform? node) => node is not null && EngineObject.Alive(node.SceneObject);
}
