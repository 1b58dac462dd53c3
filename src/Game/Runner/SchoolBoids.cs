using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    // (x, y, z, 0) of every fish, the rows the sums add
    private Vector4[] _positions = new Vector4[64];
    private Vector4[] _forwards = new Vector4[64];
    // the same positions a coordinate to an array, for a test of whole vectors of fish at once (the test runs past
    // the last fish to the end of its vector; no answer there is read)
    private float[] _xs = new float[64];
    private float[] _ys = new float[64];
    private float[] _zs = new float[64];
    // the test's answers, -1 or 0 per fish: nearer than the neighbour radius; and inside the avoidance radius too
    private int[] _near = new int[64];
    private int[] _close = new int[64];
    // the indices of a sampled search
    private int[] _sample = new int[64];
    // each entry's node and the node's pose version when it was read: an unchanged node is not read again
    private Transform?[] _nodes = new Transform?[64];
    private int[] _versions = new int[64];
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
            // the fish's step starts from its entry: make sure nothing else has moved it since
            if (_versions[i] != fish.Transform.Version) Renew(i, fish);
            if (i % j == 0 && i != 0 && fishes.Count > ThinAbove)
            {
                fish.MoveDefault(_positions[i].AsVector3());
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
            fish.Move(move, _positions[i].AsVector3());
            Renew(i, fish);
        }
    }

    /// <summary>Reads every fish's world position and forward, but for a node whose pose has not changed since.</summary>
    private void ReadFish()
    {
        var fishes = _school.fishes;
        int n = fishes.Count;
        int padded = Padded(n);
        if (_xs.Length < padded)
        {
            int size = Math.Max(padded, 2 * _xs.Length);
            _positions = new Vector4[size];
            _forwards = new Vector4[size];
            _xs = new float[size];
            _ys = new float[size];
            _zs = new float[size];
            _near = new int[size];
            _close = new int[size];
            _sample = new int[size];
            _nodes = new Transform?[size];
            _versions = new int[size];
        }
        var nodes = _nodes;
        var versions = _versions;
        for (int i = 0; i < n; i++)
        {
            var t = fishes[i].Transform;
            if (!ReferenceEquals(nodes[i], t) || versions[i] != t.Version) Renew(i, t);
        }
        _readCount = n;
        _readVersion = _school.fishesVersion;
    }

    // the fish rounded up to whole vectors of the test
    private static int Padded(int n) => (n + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;

    private void Renew(int i, FishView fish) => Renew(i, fish.Transform);

    // Compiled at the first call, for the machine it runs on: the position's multiply-adds must round as the engine's
    // matrix product rounds them here, fused where the processor fuses them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Renew(int i, Transform t)
    {
        Vector3 position, forward;
        var parent = t.Parent;
        if (parent is null)
        {
            position = t.Position;
            forward = t.Forward;
        }
        else
        {
            // the node's world pose worked out as the engine works it out (the translation row of the local matrix
            // times the parent's, then the parent's rotation times the local one), without building the node's whole
            // matrix: the fish moves again before anything but the pass reads it, and a reader builds it then
            if (!ReferenceEquals(parent, _parentOf) || parent.Version != _parentVersion) ReadParent(parent);
            var local = t.LocalPosition;
            var row = Vector4.MultiplyAddEstimate(_parentRow4, Vector4.One,
                Vector4.MultiplyAddEstimate(_parentRow3, new Vector4(local.Z),
                    Vector4.MultiplyAddEstimate(_parentRow2, new Vector4(local.Y), _parentRow1 * local.X)));
            position = row.AsVector3();
            forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(_parentRotation * t.LocalRotation));
        }
        _positions[i] = new Vector4(position, 0f);
        _forwards[i] = new Vector4(forward, 0f);
        _xs[i] = position.X;
        _ys[i] = position.Y;
        _zs[i] = position.Z;
        _nodes[i] = t;
        _versions[i] = t.Version;
    }

    // the fish's parent's matrix rows and rotation, kept while its pose stays
    private Transform? _parentOf;
    private int _parentVersion;
    private Vector4 _parentRow1, _parentRow2, _parentRow3, _parentRow4;
    private Quaternion _parentRotation;

    private void ReadParent(Transform parent)
    {
        var m = parent.LocalToWorldMatrix;   // brings the node and its parents up to date first
        _parentRow1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        _parentRow2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        _parentRow3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        _parentRow4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _parentRotation = parent.Rotation;
        _parentOf = parent;
        _parentVersion = parent.Version;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private FlockSums Sum(int agent)
    {
        int n = _readCount;
        var p = _positions[agent].AsVector128();
        Test(agent, n);
        var sums = new FlockSums(p.AsVector3(), _forwards[agent].AsVector3());
        if (n < SampleFrom) AddAll(n, p, _positions, _forwards, _near, _close, ref sums);
        else
        {
            // the strides first, in draw order, then the sums: the additions no longer wait on the generator
            int m = GlobalRandom.Strides(_sample, 0, n, 2, 6);
            AddSample(_sample, m, p, _positions, _forwards, _near, _close, ref sums);
        }
        return sums;
    }

    // The search's methods are compiled optimised at their first call: their vector code is not precompiled, and a
    // headless run would otherwise play its first minutes of schools through the unoptimised first tier.
    // Each sum adds in neighbour order, as the rules' own loops do. A fish that is no neighbour adds +0 (its value
    // masked out) instead of being skipped: the same bits, since a sum that starts at +0 is never -0 and x + (+0) is
    // x for every other x. The sums stay in registers through the loop (in a method of their own).

    /// <summary>Adds fish 0 to <paramref name="n"/> by the test's answers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddAll(int n, Vector128<float> p, Vector4[] positionRows, Vector4[] forwardRows, int[] nearAnswers,
        int[] closeAnswers, ref FlockSums sums)
    {
        ref var positions = ref MemoryMarshal.GetArrayDataReference(positionRows);
        ref var forwards = ref MemoryMarshal.GetArrayDataReference(forwardRows);
        ref int near = ref MemoryMarshal.GetArrayDataReference(nearAnswers);
        ref int close = ref MemoryMarshal.GetArrayDataReference(closeAnswers);
        var positionSum = Vector128<float>.Zero;
        var forwardSum = Vector128<float>.Zero;
        var avoidSum = Vector128<float>.Zero;
        int count = 0, closeCount = 0;
        for (int k = 0; k < n; k++)
        {
            int isNear = Unsafe.Add(ref near, k), isClose = Unsafe.Add(ref close, k);
            var nearMask = Vector128.Create(isNear).AsSingle();
            var q = Unsafe.Add(ref positions, k).AsVector128();
            positionSum += q & nearMask;
            forwardSum += Unsafe.Add(ref forwards, k).AsVector128() & nearMask;
            avoidSum += (p - q) & Vector128.Create(isClose).AsSingle();
            count -= isNear;
            closeCount -= isClose;
        }
        Store(ref sums, count, positionSum, forwardSum, closeCount, avoidSum);
    }

    /// <summary>Adds the first <paramref name="m"/> fish of <paramref name="sampleIndices"/> by the test's answers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSample(int[] sampleIndices, int m, Vector128<float> p, Vector4[] positionRows, Vector4[] forwardRows,
        int[] nearAnswers, int[] closeAnswers, ref FlockSums sums)
    {
        ref int sample = ref MemoryMarshal.GetArrayDataReference(sampleIndices);
        ref var positions = ref MemoryMarshal.GetArrayDataReference(positionRows);
        ref var forwards = ref MemoryMarshal.GetArrayDataReference(forwardRows);
        ref int near = ref MemoryMarshal.GetArrayDataReference(nearAnswers);
        ref int close = ref MemoryMarshal.GetArrayDataReference(closeAnswers);
        var positionSum = Vector128<float>.Zero;
        var forwardSum = Vector128<float>.Zero;
        var avoidSum = Vector128<float>.Zero;
        int count = 0, closeCount = 0;
        for (int s = 0; s < m; s++)
        {
            int k = Unsafe.Add(ref sample, s);
            int isNear = Unsafe.Add(ref near, k), isClose = Unsafe.Add(ref close, k);
            var nearMask = Vector128.Create(isNear).AsSingle();
            var q = Unsafe.Add(ref positions, k).AsVector128();
            positionSum += q & nearMask;
            forwardSum += Unsafe.Add(ref forwards, k).AsVector128() & nearMask;
            avoidSum += (p - q) & Vector128.Create(isClose).AsSingle();
            count -= isNear;
            closeCount -= isClose;
        }
        Store(ref sums, count, positionSum, forwardSum, closeCount, avoidSum);
    }

    private static void Store(ref FlockSums sums, int count, Vector128<float> positionSum, Vector128<float> forwardSum,
        int closeCount, Vector128<float> avoidSum)
    {
        sums.Count = count;
        sums.PositionSum = positionSum.AsVector3();
        sums.ForwardSum = forwardSum.AsVector3();
        sums.AvoidCount = closeCount;
        sums.AvoidSum = avoidSum.AsVector3();
    }

    /// <summary>
    /// Tests every fish against fish <paramref name="agent"/>, whole vectors of fish at once: nearer than the
    /// neighbour radius, and inside the avoidance radius as well. The squared distance adds its terms as a vector's
    /// dot product does (x² + y², then z²), so each answer is the one the distance between the two positions gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Test(int agent, int n)
    {
        var pa = _positions[agent];
        var px = new Vector<float>(pa.X);
        var py = new Vector<float>(pa.Y);
        var pz = new Vector<float>(pa.Z);
        var below = new Vector<float>(SquareBelow(_school.neighborRadius));
        var avoid = new Vector<float>(_school.SquareAvoidanceRadius);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_xs);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_ys);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_zs);
        ref int near = ref MemoryMarshal.GetArrayDataReference(_near);
        ref int close = ref MemoryMarshal.GetArrayDataReference(_close);
        for (int k = 0; k < n; k += Vector<float>.Count)
        {
            var dx = px - Vector.LoadUnsafe(ref xs, (nuint)k);
            var dy = py - Vector.LoadUnsafe(ref ys, (nuint)k);
            var dz = pz - Vector.LoadUnsafe(ref zs, (nuint)k);
            var d2 = (dx * dx + dy * dy) + dz * dz;
            var isNear = Vector.LessThan(d2, below);
            isNear.StoreUnsafe(ref near, (nuint)k);
            (isNear & Vector.LessThan(d2, avoid)).StoreUnsafe(ref close, (nuint)k);
        }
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
