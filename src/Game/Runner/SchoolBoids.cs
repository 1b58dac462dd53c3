using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using System.Runtime.Intrinsics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// The boids loop of the player's school: every frame of the run each fish asks the school's flocking behaviour for
/// a move among its neighbours. Large schools sample their neighbours and thin the evaluation; every draw from
/// <see cref="GlobalRandom"/> comes in fish order, so a faster loop must keep that order.
/// </summary>
/// <remarks>
/// A pass reads each fish's world position and forward once into arrays and renews a fish's entry as soon as it has
/// moved, so every fish sees the others exactly where the scene graph has them at that moment. A behaviour that reads
/// its neighbours only through sums (<see cref="FlockBehavior.ReadsSums"/>) gets them summed during the search;
/// another gets the list of neighbour nodes.
/// </remarks>
internal sealed class SchoolBoids
{
    // schools this large sample their neighbours; larger ones also thin the behaviour evaluation
    private const int SampleFrom = 100;
    private const int ThinAbove = 100;

    private readonly RunnerView _school;
    // the neighbour list handed to a list-reading behaviour: reused, no caller keeps it
    private readonly List<Transform> _context = new(64);

    // (x, y, z, 0): a neighbour is added to the sums with lane-wise selects, no branch to mispredict in a packed school
    private Vector4[] _positions = new Vector4[64];
    private Vector4[] _forwards = new Vector4[64];
    // the indices of a sampled search
    private int[] _sample = new int[64];
    private int _readCount = -1;
    private int _readVersion;

    // the neighbour test compares squared distances with the least square whose root reaches the radius: the same
    // answer as comparing the root, for every distance
    private float _radius = float.NaN;
    private float _squareBelow;

    public SchoolBoids(RunnerView school) => _school = school;

    /// <summary>The boids loop: one pass at once, then one per frame after the updates, while the school exists.</summary>
    public IEnumerator Run()
    {
        int j = 1;
        while (true)
        {
            if (!EngineObject.Alive(_school)) yield break;
            j++;
            if (j >= 6) j = 1;
            if (_school.passStandIn is { } standIn) standIn(_school, j);
            else Pass(j);
            yield return null;
        }
    }

    /// <summary>
    /// One pass over the fish in list order. Above <see cref="ThinAbove"/> fish, every <paramref name="j"/>-th fish
    /// but fish 0 takes the cheap step without a new move (<paramref name="j"/> cycles 2 to 5, then 1).
    /// </summary>
    internal void Pass(int j)
    {
        var school = _school;
        var fishes = school.fishes;
        ReadFish();
        for (int i = 0; i < fishes.Count; i++)
        {
            // a kill, a gate or the win in the middle of the pass: read the fish afresh
            if (fishes.Count != _readCount || school.fishesVersion != _readVersion) ReadFish();
            var fish = fishes[i];
            if (i % j == 0 && i != 0 && fishes.Count > ThinAbove)
            {
                fish.MoveDefault();
                Renew(i, fish);
                continue;
            }
            // the state changes only through a fish's move, so the rule chosen before the search is the rule of step 4
            var rule = school.state == RunnerBase.State.Win ? school.winBehavior : school.behavior;
            bool sums = rule is null || rule.ReadsSums;
            var near = sums ? Sum(i) : default;
            var context = sums ? _context : GetNearbyObjects(i);
            if (school.state == RunnerBase.State.Battle)
            {
                if (EngineObject.Alive(school.Boss)) fish.targetAttack = school.Boss.Transform;
                else if (!IsLive(fish.targetAttack) && EngineObject.Alive(school.Crowd)) fish.targetAttack = school.Crowd.GetRandomFish();
            }
            var target = IsLive(fish.targetAttack) ? fish.targetAttack : null;
            Vector3 move;
            if (rule is null) move = Vector3.Zero;
            else if (sums) move = rule.CalculateMove(fish, in near, school, target);
            else move = rule.CalculateMove(fish, context, school, target);
            move *= school.driveFactor;
            if (move.LengthSquared() > school.SquareMaxSpeed) move = Vector3.Normalize(move) * school.maxSpeed;
            fish.Move(move);
            Renew(i, fish);
        }
    }

    /// <summary>Reads every fish's world position and forward.</summary>
    private void ReadFish()
    {
        var fishes = _school.fishes;
        int n = fishes.Count;
        if (_positions.Length < n)
        {
            int size = Math.Max(n, 2 * _positions.Length);
            _positions = new Vector4[size];
            _forwards = new Vector4[size];
            _sample = new int[size];
        }
        for (int i = 0; i < n; i++) Renew(i, fishes[i]);
        _readCount = n;
        _readVersion = _school.fishesVersion;
    }

    private void Renew(int i, FishView fish)
    {
        var t = fish.Transform;
        _positions[i] = new Vector4(t.Position, 0f);
        _forwards[i] = new Vector4(t.Forward, 0f);
    }

    private float SquareBelow(float radius)
    {
        if (radius.Equals(_radius)) return _squareBelow;
        _radius = radius;
        float s = radius * radius;
        if (!(radius > 0f) || float.IsInfinity(s)) return _squareBelow = radius > 0f ? float.PositiveInfinity : 0f;
        // the float just past the last square whose root stays below the radius
        while (s > 0f && MathF.Sqrt(MathF.BitDecrement(s)) >= radius) s = MathF.BitDecrement(s);
        while (MathF.Sqrt(s) < radius) s = MathF.BitIncrement(s);
        return _squareBelow = s;
    }

    /// <summary>
    /// The neighbours of fish <paramref name="agent"/>, summed: every fish nearer than the neighbour radius (the agent
    /// too); from 100 fish on only a sample, stepping 2 to 5 fish at a time from fish 0.
    /// </summary>
    private FlockSums Sum(int agent)
    {
        var positions = _positions;
        var forwards = _forwards;
        var p = positions[agent].AsVector128();
        var p3 = p.AsVector3();
        var below = Vector128.Create(SquareBelow(_school.neighborRadius));
        var avoid = Vector128.Create(_school.SquareAvoidanceRadius);
        int n = _readCount;
        // each sum adds in neighbour order, as the rules' own loops do. A fish that is no neighbour adds +0 (its
        // value masked out) instead of being skipped: the same bits, since a sum that starts at +0 is never -0
        // and x + (+0) is x for every other x.
        var positionSum = Vector128<float>.Zero;
        var forwardSum = Vector128<float>.Zero;
        var avoidSum = Vector128<float>.Zero;
        var count = Vector128<int>.Zero;
        var avoidCount = Vector128<int>.Zero;
        if (n < SampleFrom)
        {
            for (int k = 0; k < n; k++)
            {
                Add(k, p, below, avoid, positions, forwards, ref positionSum, ref forwardSum, ref avoidSum, ref count, ref avoidCount);
            }
        }
        else
        {
            // the strides first, in draw order, then the sums: the additions no longer wait on the generator
            var sample = _sample;
            int m = GlobalRandom.Strides(sample, 0, n, 2, 6);
            for (int s = 0; s < m; s++)
            {
                int k = sample[s];
                Add(k, p, below, avoid, positions, forwards, ref positionSum, ref forwardSum, ref avoidSum, ref count, ref avoidCount);
            }
        }
        return new FlockSums(p3, forwards[agent].AsVector3())
        {
            Count = -count.ToScalar(),
            PositionSum = positionSum.AsVector3(),
            ForwardSum = forwardSum.AsVector3(),
            AvoidCount = -avoidCount.ToScalar(),
            AvoidSum = avoidSum.AsVector3(),
        };

    }

    /// <summary>Adds fish <paramref name="k"/> to the sums, masked to +0 where it is no neighbour (see above).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(int k, Vector128<float> p, Vector128<float> below, Vector128<float> avoid,
        Vector4[] positions, Vector4[] forwards, ref Vector128<float> positionSum, ref Vector128<float> forwardSum,
        ref Vector128<float> avoidSum, ref Vector128<int> count, ref Vector128<int> avoidCount)
    {
        var q = positions[k].AsVector128();
        var offset = p - q;
        var d2 = Vector128.Create(Vector128.Dot(offset, offset));
        var near = Vector128.LessThan(d2, below);
        var close = near & Vector128.LessThan(d2, avoid);
        positionSum += q & near;
        forwardSum += forwards[k].AsVector128() & near;
        avoidSum += offset & close;
        count += near.AsInt32();
        avoidCount += close.AsInt32();
    }

    /// <summary>
    /// The neighbours of fish <paramref name="agent"/> as a list of nodes, for a behaviour that reads the list; the
    /// list is reused by the next call.
    /// </summary>
    private List<Transform> GetNearbyObjects(int agent)
    {
        var list = _context;
        list.Clear();
        var fishes = _school.fishes;
        var positions = _positions;
        var p = positions[agent].AsVector3();
        float below = SquareBelow(_school.neighborRadius);
        int n = _readCount;
        if (n < SampleFrom)
        {
            for (int k = 0; k < n; k++)
                if (Vector3.DistanceSquared(p, positions[k].AsVector3()) < below) list.Add(fishes[k].Transform);
            return list;
        }
        int index = 0;
        while (index < n)
        {
            if (Vector3.DistanceSquared(p, positions[index].AsVector3()) < below) list.Add(fishes[index].Transform);
            index += GlobalRandom.Range(2, 6);
        }
        return list;
    }

    private static bool IsLive(Transform? node) => node is not null && EngineObject.Alive(node.SceneObject);
}
