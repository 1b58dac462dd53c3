using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Collections;
using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    // the indices of a sampled search, and those of the searched fish that are neighbours, in order
    private int[] _sample = new int[64];
    private int[] _neighbours = new int[64];
    // each entry's node and the node's pose version when it was read: an unchanged node is not read again
    private Transform?[] _nodes = new Transform?[64];
    private int[] _versions = new int[64];
    // the local rotation and the parent's rotation (by its epoch) each entry's forward was worked out from
    private Quaternion[] _turns = new Quaternion[64];
    private int[] _turnEpochs = new int[64];
    private int _readCount = -1;
    private int _readVersion;

    // the sums of the fish being moved, for a rule that reads sums (every field written by each search)
    private FlockSums _sums;

    // the frame's time step and the school's node's position, as every fish of a pass reads them
    private float _deltaTime;
    private Vector3 _schoolPosition;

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
        // nothing a fish's step does moves the school's node or changes the time step: read once a pass, as the
        // entries of the fish are
        _deltaTime = Time.DeltaTime;
        _schoolPosition = school.Transform.Position;
        // the rule and what it reads, asked again only when the rule changes (the win, in the middle of a pass)
        FlockBehavior? rule = null;
        bool sums = true, chosen = false;
        for (int i = 0; i < fishes.Count; i++)
        {
            // a kill, a gate or the win in the middle of the pass: read the fish afresh
            if (fishes.Count != _readCount || school.fishesVersion != _readVersion) ReadFish();
            var fish = fishes[i];
            // the entry's node is the fish's own (the list re-read above keeps them together)
            var node = _nodes[i]!;
            // the fish's step starts from its entry: make sure nothing else has moved it since
            if (_versions[i] != node.Version) Renew(i, node);
            // the count first: a school that never thins pays no division
            if (fishes.Count > ThinAbove && i != 0 && i % j == 0)
            {
                fish.MoveDefault(_positions[i].AsVector3());
                // a fish holding for a strike has not moved: its entry stands
                if (_versions[i] != node.Version) Renew(i, node);
                continue;
            }
            // the state changes only through a fish's move, so the rule chosen before the search is the rule of step 4
            var chosenRule = school.state == RunnerBase.State.Win ? school.winBehavior : school.behavior;
            if (!chosen || !ReferenceEquals(chosenRule, rule))
            {
                rule = chosenRule;
                sums = rule is null || rule.ReadsSums;
                chosen = true;
            }
            if (sums) Sum(i);
            var context = sums ? _context : GetNearbyObjects(i);
            if (school.state == RunnerBase.State.Battle)
            {
                if (EngineObject.Alive(school.Boss)) fish.targetAttack = school.Boss.Transform;
                else if (!IsLive(fish.targetAttack) && EngineObject.Alive(school.Crowd)) fish.targetAttack = school.Crowd.GetRandomFish();
            }
            var target = IsLive(fish.targetAttack) ? fish.targetAttack : null;
            Vector3 move;
            if (rule is null) move = Vector3.Zero;
            else if (sums) move = rule.CalculateMove(fish, in _sums, school, target);
            else move = rule.CalculateMove(fish, context, school, target);
            move *= school.driveFactor;
            if (move.LengthSquared() > school.SquareMaxSpeed) move = Vector3.Normalize(move) * school.maxSpeed;
            fish.Move(move, _positions[i].AsVector3());
            if (_versions[i] != node.Version) Renew(i, node);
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
            _neighbours = new int[size];
            _turns = new Quaternion[size];
            _turnEpochs = new int[size];
            _nodes = new Transform?[size];
            _versions = new int[size];
        }
        var nodes = _nodes;
        var versions = _versions;
        for (int i = 0; i < n; i++)
        {
            var t = fishes[i].Transform;
            // one lane at a time: the whole fish are read long before the next test, and whole-vector writes of the
            // same vector one after another would wait on each other
            if (!ReferenceEquals(nodes[i], t) || versions[i] != t.Version) Renew(i, t, wholeVector: false);
        }
        _readCount = n;
        _readVersion = _school.fishesVersion;
    }

    // the fish rounded up to whole vectors of the test, at its widest
    private static int Padded(int n) => (n + TestWidth - 1) / TestWidth * TestWidth;
    private static int TestWidth => Math.Max(Vector<float>.Count, Vector512<float>.Count);

    // Compiled at the first call, for the machine it runs on: the position's multiply-adds must round as the engine's
    // matrix product rounds them here, fused where the processor fuses them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Renew(int i, Transform t, bool wholeVector = true)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            Place(i, t.Position, wholeVector);
            _forwards[i] = new Vector4(t.Forward, 0f);
            _turnEpochs[i] = NoEpoch;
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
            // the position written before the forward is worked out: the next fish's test loads it in whole vectors,
            // which wait for these writes to leave the core, and those leave in order
            Place(i, row.AsVector3(), wholeVector);
            // a school that only moves leaves the forward of a fish that has not turned since as it was
            var turn = t.LocalRotation;
            if (_turnEpochs[i] != _rotationEpoch || !ReferenceEquals(_nodes[i], t)
                || !Vector128.EqualsAll(turn.AsVector128().AsInt32(), _turns[i].AsVector128().AsInt32()))
            {
                // the engine's normalise, which leaves out the division of a rotation already of length 1
                _forwards[i] = new Vector4(Vector3.Transform(Vector3.UnitZ, Mathx.Normalize(_parentRotation * turn)), 0f);
                _turns[i] = turn;
                _turnEpochs[i] = _rotationEpoch;
            }
        }
        if (!ReferenceEquals(_nodes[i], t)) _nodes[i] = t;
        _versions[i] = t.Version;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place(int i, Vector3 position, bool wholeVector)
    {
        _positions[i] = new Vector4(position, 0f);
        if (Avx512F.IsSupported && wholeVector)
        {
            // each coordinate written as the whole vector of sixteen the test loads: a load of a whole vector just
            // after a write of one of its lanes waits for the write to leave the core, one of the same vector takes
            // it straight from the write
            int block = i & ~(Vector512<float>.Count - 1);
            var lane = Vector512.Equals(Vector512.Create(i - block), Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15)).AsSingle();
            Write(_xs, block, lane, position.X);
            Write(_ys, block, lane, position.Y);
            Write(_zs, block, lane, position.Z);
            return;
        }
        _xs[i] = position.X;
        _ys[i] = position.Y;
        _zs[i] = position.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(float[] coordinates, int block, Vector512<float> lane, float value)
    {
        ref float at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(coordinates), block);
        Vector512.ConditionalSelect(lane, Vector512.Create(value), Vector512.LoadUnsafe(ref at)).StoreUnsafe(ref at);
    }

    // the fish's parent's matrix rows and rotation, kept while its pose stays
    private Transform? _parentOf;
    private int _parentVersion;
    private Vector4 _parentRow1, _parentRow2, _parentRow3, _parentRow4;
    private Quaternion _parentRotation;
    // bumped whenever the parent's rotation changes its bits; an entry made without a parent has none
    private int _rotationEpoch;
    private const int NoEpoch = -1;

    private void ReadParent(Transform parent)
    {
        var m = parent.LocalToWorldMatrix;   // brings the node and its parents up to date first
        _parentRow1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        _parentRow2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        _parentRow3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        _parentRow4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        var rotation = parent.Rotation;
        if (!Vector128.EqualsAll(rotation.AsVector128().AsInt32(), _parentRotation.AsVector128().AsInt32()))
        {
            _parentRotation = rotation;
            _rotationEpoch = _rotationEpoch == int.MaxValue ? 0 : _rotationEpoch + 1;
        }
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
    /// <remarks>
    /// The sums go to <see cref="_sums"/> field by field: a struct returned or built whole would be copied in whole
    /// vectors just after its fields were written one by one, and such a read waits for the writes to leave the core.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sum(int agent)
    {
        int n = _readCount;
        var p = _positions[agent].AsVector128();
        ref var sums = ref _sums;
        sums.AgentPosition = p.AsVector3();
        sums.AgentForward = _forwards[agent].AsVector3();
        sums.SchoolPosition = _schoolPosition;
        sums.DeltaTime = _deltaTime;
        int count;
        if (n < SampleFrom) count = Test(agent, n, listNeighbours: true);
        else
        {
            // the strides first, in draw order, then the sums: the additions no longer wait on the generator
            int m = GlobalRandom.Strides(_sample, 0, n, 2, 6);
            // every fish tested a whole vector at a time, cheaper than the sampled fish one by one
            Test(agent, n, listNeighbours: false);
            count = NearOf(_sample, m, _near, _neighbours);
        }
        Add(_neighbours, count, p, _positions, _forwards, _close, ref sums);
    }

    // The search's methods are compiled optimised at their first call: their vector code is not precompiled, and a
    // headless run would otherwise play its first minutes of schools through the unoptimised first tier.

    /// <summary>The sampled fish that are neighbours, in sample order, into <paramref name="neighbourIndices"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NearOf(int[] sampleIndices, int m, int[] nearAnswers, int[] neighbourIndices)
    {
        ref int sample = ref MemoryMarshal.GetArrayDataReference(sampleIndices);
        ref int near = ref MemoryMarshal.GetArrayDataReference(nearAnswers);
        ref int neighbours = ref MemoryMarshal.GetArrayDataReference(neighbourIndices);
        int count = 0;
        for (int s = 0; s < m; s++)
        {
            // written whatever the answer, kept only for a neighbour: no branch on the answer
            int k = Unsafe.Add(ref sample, s);
            Unsafe.Add(ref neighbours, count) = k;
            count -= Unsafe.Add(ref near, k);
        }
        return count;
    }

    /// <summary>
    /// Adds the first <paramref name="count"/> fish of <paramref name="neighbourIndices"/>. Each sum adds in neighbour
    /// order, as the rules' own loops do; an avoidance offset of a fish outside the avoidance radius adds +0 (masked
    /// out) instead of being skipped: the same bits, since a sum that starts at +0 is never -0 and x + (+0) is x for
    /// every other x. The sums stay in registers through the loop (in a method of their own).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(int[] neighbourIndices, int count, Vector128<float> p, Vector4[] positionRows,
        Vector4[] forwardRows, int[] closeAnswers, ref FlockSums sums)
    {
        ref int neighbours = ref MemoryMarshal.GetArrayDataReference(neighbourIndices);
        ref var positions = ref MemoryMarshal.GetArrayDataReference(positionRows);
        ref var forwards = ref MemoryMarshal.GetArrayDataReference(forwardRows);
        ref int close = ref MemoryMarshal.GetArrayDataReference(closeAnswers);
        var positionSum = Vector128<float>.Zero;
        var forwardSum = Vector128<float>.Zero;
        var avoidSum = Vector128<float>.Zero;
        int closeCount = 0;
        for (int s = 0; s < count; s++)
        {
            int k = Unsafe.Add(ref neighbours, s);
            int isClose = Unsafe.Add(ref close, k);
            var q = Unsafe.Add(ref positions, k).AsVector128();
            positionSum += q;
            forwardSum += Unsafe.Add(ref forwards, k).AsVector128();
            avoidSum += (p - q) & Vector128.Create(isClose).AsSingle();
            closeCount -= isClose;
        }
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
    /// With <paramref name="listNeighbours"/> returns how many fish are neighbours, their indices in order in the
    /// neighbour list; without, keeps each fish's answer for a sample to read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Test(int agent, int n, bool listNeighbours)
    {
        var pa = _positions[agent];
        float below = SquareBelow(_school.neighborRadius);
        float avoid = _school.SquareAvoidanceRadius;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_xs);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_ys);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_zs);
        ref int near = ref MemoryMarshal.GetArrayDataReference(_near);
        ref int close = ref MemoryMarshal.GetArrayDataReference(_close);
        ref int neighbours = ref MemoryMarshal.GetArrayDataReference(_neighbours);
        int count = 0;
        if (Avx512F.IsSupported)
        {
            // sixteen fish a step, the set lanes' indices packed to the front of one vector and written whole: the
            // list has room for a vector past any neighbour count, as the count stays at or below k
            var px = Vector512.Create(pa.X);
            var py = Vector512.Create(pa.Y);
            var pz = Vector512.Create(pa.Z);
            var under = Vector512.Create(below);
            var inside = Vector512.Create(avoid);
            var lanes = Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);
            for (int k = 0; k < n; k += Vector512<float>.Count)
            {
                var dx = px - Vector512.LoadUnsafe(ref xs, (nuint)k);
                var dy = py - Vector512.LoadUnsafe(ref ys, (nuint)k);
                var dz = pz - Vector512.LoadUnsafe(ref zs, (nuint)k);
                var d2 = (dx * dx + dy * dy) + dz * dz;
                var isNear = Vector512.LessThan(d2, under).AsInt32();
                (isNear & Vector512.LessThan(d2, inside).AsInt32()).StoreUnsafe(ref close, (nuint)k);
                if (!listNeighbours)
                {
                    isNear.StoreUnsafe(ref near, (nuint)k);
                    continue;
                }
                // the lanes past the last fish are none
                ulong bits = Vector512.ExtractMostSignificantBits(isNear);
                if (n - k < Vector512<int>.Count) bits &= (1ul << (n - k)) - 1;
                Avx512F.Compress(Vector512<int>.Zero, isNear, Vector512.Create(k) + lanes).StoreUnsafe(ref neighbours, (nuint)count);
                count += BitOperations.PopCount(bits);
            }
            return count;
        }
        var vx = new Vector<float>(pa.X);
        var vy = new Vector<float>(pa.Y);
        var vz = new Vector<float>(pa.Z);
        var vbelow = new Vector<float>(below);
        var vavoid = new Vector<float>(avoid);
        for (int k = 0; k < n; k += Vector<float>.Count)
        {
            var dx = vx - Vector.LoadUnsafe(ref xs, (nuint)k);
            var dy = vy - Vector.LoadUnsafe(ref ys, (nuint)k);
            var dz = vz - Vector.LoadUnsafe(ref zs, (nuint)k);
            var d2 = (dx * dx + dy * dy) + dz * dz;
            var isNear = Vector.LessThan(d2, vbelow);
            (isNear & Vector.LessThan(d2, vavoid)).StoreUnsafe(ref close, (nuint)k);
            if (!listNeighbours)
            {
                isNear.StoreUnsafe(ref near, (nuint)k);
                continue;
            }
            // the neighbours' indices in order, without a branch on an answer; the lanes past the last fish are none
            uint bits = MaskBits(isNear);
            if (n - k < Vector<int>.Count) bits &= (1u << (n - k)) - 1;
            if (Avx2.IsSupported && Vector<int>.Count == 8)
            {
                // as above, eight fish a step, the lanes' order from a table
                var order = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(PackedLanes), (nuint)(bits * 8));
                var indices = Vector256.Create(k) + Avx2.PermuteVar8x32(LaneIndices, order);
                indices.StoreUnsafe(ref neighbours, (nuint)count);
                count += BitOperations.PopCount(bits);
            }
            else
                for (int lane = 0; lane < Vector<int>.Count; lane++)
                {
                    Unsafe.Add(ref neighbours, count) = k + lane;
                    count += (int)((bits >> lane) & 1);
                }
        }
        return count;
    }

    // for each set of lanes (a bit each), the lanes set, in order, then zeros
    private static readonly int[] PackedLanes = Packed();
    private static readonly Vector256<int> LaneIndices = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    private static int[] Packed()
    {
        var table = new int[256 * 8];
        for (int bits = 0; bits < 256; bits++)
        {
            int at = bits * 8;
            for (int lane = 0; lane < 8; lane++)
                if ((bits >> lane & 1) != 0) table[at++] = lane;
        }
        return table;
    }

    // a bit per lane of the test's answers (the compiler keeps the one form the machine's vector width needs)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint MaskBits(Vector<int> answers)
    {
        if (Vector<int>.Count == 8) return Vector256.ExtractMostSignificantBits(answers.AsVector256());
        if (Vector<int>.Count == 4) return Vector128.ExtractMostSignificantBits(answers.AsVector128());
        if (Vector<int>.Count == 16) return (uint)Vector512.ExtractMostSignificantBits(answers.AsVector512());
        uint bits = 0;
        for (int lane = 0; lane < Vector<int>.Count; lane++) bits |= (uint)(answers[lane] & 1) << lane;
        return bits;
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
