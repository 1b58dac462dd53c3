using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// Broadphase: a hashed uniform grid of cubic cells, rebuilt every step. Moving bodies are binned by their bounds;
/// still bodies only look up the cells their bounds cover (two still bodies never make a pair). Each pair is
/// reported once, from the lowest cell the two bounds share, and only when the bounds overlap and their layers
/// collide. A crowded cell is sorted by layer, then along X, and each run of one layer is swept along X against
/// itself and against the runs its layer collides with: layers that ignore each other, or a layer that ignores
/// itself, cost nothing there. All storage is kept between steps and only grows.
/// </summary>
/// <remarks>Per step: <see cref="Begin"/>, <see cref="Insert"/> every moving body, <see cref="Seal"/>, then
/// <see cref="CollectPairs"/>, then <see cref="Query"/>.</remarks>
internal sealed class UniformGrid
{
    /// <summary>Moving bodies spanning more cells than this are left to the caller (tested against everything).</summary>
    public const int MaxCellsPerBody = 64;
    /// <summary>Still bodies look up at most this many cells; beyond, the caller tests them against everything.</summary>
    public const int MaxCellsPerQuery = 512;
    /// <summary>Cells with at least this many bodies are sorted and swept; below, every two are tested.</summary>
    public const int RunMinBodies = 12;

    // Cell coordinates stay within 21 bits, so that a key names exactly one cell.
    private const float CoordinateLimit = (1 << 20) - 2;

    // Key 0 marks a free slot; taken slots store the cell key with bit 63 set. Free slots are restored at Begin.
    private const long Taken = long.MinValue;

    private struct Slot
    {
        public long Key;
        public int Count;
        public int Start;
        public bool Runs;  // sorted into runs of one layer in X order by CollectPairs
    }

    private Slot[] _slots = new Slot[256];
    private int _shift = 64 - 8;  // 64 minus log2 of the slot count
    private int[] _used = new int[128];
    private int _usedCount;

    private int[] _entrySlot = new int[256];
    private int[] _entryBody = new int[256];
    private int _entryCount;
    // Each cell's entries, contiguous: body, X lower bound and layer side by side, so sweeps read memory in order.
    private int[] _cellBodies = new int[256];
    private float[] _cellMinX = new float[256];
    private int[] _cellLayer = new int[256];
    private long[] _cellKeys = new long[256];  // a crowded cell's sort keys: layer, then X lower bound

    private struct Bounds
    {
        public Vector3 Min, Max;
        public int X, Y, Z;     // lowest cell, for reporting a pair only once
        public int Layer;       // 0..31
        public uint Collides;   // the layer bits it collides with
    }

    private Bounds[] _bounds = new Bounds[64];

    private float _inverseCell = 1f;
    private bool _flat;

    /// <summary>
    /// Starts a step. A <paramref name="flat"/> grid bins by X and Z only, one cell tall: for scenes whose moving
    /// bodies spread little in height, where stacking cells would only multiply the cells each body covers.
    /// </summary>
    public void Begin(float cellSize, int bodyCount, bool flat)
    {
        _inverseCell = 1f / cellSize;
        _flat = flat;
        _entryCount = 0;
        for (int u = 0; u < _usedCount; u++) _slots[_used[u]].Key = 0;
        _usedCount = 0;
        if (_bounds.Length < bodyCount) _bounds = new Bounds[Math.Max(bodyCount, _bounds.Length * 2)];
    }

    /// <summary>Bins a moving body; false (nothing stored) when its bounds cover too many cells or lie too far out.</summary>
    public bool Insert(int body, Vector3 min, Vector3 max, int layer, uint collides)
    {
        if (!CellRange(min, max, MaxCellsPerBody, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, out int cells))
            return false;
        ref var bounds = ref _bounds[body];
        bounds.Min = min;
        bounds.Max = max;
        bounds.X = x0;
        bounds.Y = y0;
        bounds.Z = z0;
        bounds.Layer = layer;
        bounds.Collides = collides;
        if (_entryCount + cells > _entrySlot.Length)
        {
            int n = Math.Max(_entryCount + cells, _entrySlot.Length * 2);
            Array.Resize(ref _entrySlot, n);
            Array.Resize(ref _entryBody, n);
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int slot = FindOrAdd(x, y, z);
            _slots[slot].Count++;
            _entrySlot[_entryCount] = slot;
            _entryBody[_entryCount++] = body;
        }
        return true;
    }

    /// <summary>Lays each cell's bodies out contiguously, in insertion order.</summary>
    public void Seal()
    {
        if (_cellBodies.Length < _entryCount)
        {
            int n = Math.Max(_entryCount, _cellBodies.Length * 2);
            _cellBodies = new int[n];
            _cellMinX = new float[n];
            _cellLayer = new int[n];
            _cellKeys = new long[n];
        }
        int start = 0;
        for (int u = 0; u < _usedCount; u++)
        {
            ref var s = ref _slots[_used[u]];
            s.Start = start;
            start += s.Count;
            s.Count = 0;
            s.Runs = false;
        }
        for (int e = 0; e < _entryCount; e++)
        {
            ref var s = ref _slots[_entrySlot[e]];
            int body = _entryBody[e];
            int at = s.Start + s.Count++;
            ref var b = ref _bounds[body];
            _cellBodies[at] = body;
            _cellMinX[at] = b.Min.X;
            _cellLayer[at] = b.Layer;
        }
    }

    /// <summary>Appends every pair of moving bodies sharing a cell with overlapping bounds, as (lower index, higher index); returns the new count.</summary>
    public int CollectPairs(ref (int A, int B)[] pairs, int count)
    {
        var layers = _cellLayer;
        for (int u = 0; u < _usedCount; u++)
        {
            ref var s = ref _slots[_used[u]];
            if (s.Count < 2) continue;
            var cell = (KeyX(s.Key), KeyY(s.Key), KeyZ(s.Key));
            int start = s.Start, end = s.Start + s.Count;
            if (s.Count >= RunMinBodies)
            {
                SortCell(start, end);
                s.Runs = true;
                for (int run = start; run < end;)
                {
                    int runEnd = RunEnd(run, end);
                    uint collides = _bounds[_cellBodies[run]].Collides;
                    if ((collides & (1u << layers[run])) != 0) SweepRun(run, runEnd, cell, ref pairs, ref count);
                    for (int other = runEnd; other < end;)
                    {
                        int otherEnd = RunEnd(other, end);
                        if ((collides & (1u << layers[other])) != 0)
                        {
                            SweepAcross(run, runEnd, other, otherEnd, cell, ref pairs, ref count);
                            SweepAcross(other, otherEnd, run, runEnd, cell, ref pairs, ref count);
                        }
                        other = otherEnd;
                    }
                    run = runEnd;
                }
            }
            else AllPairs(start, end, cell, ref pairs, ref count);
        }
        return count;
    }

    private int RunEnd(int i, int end)
    {
        int layer = _cellLayer[i];
        while (++i < end && _cellLayer[i] == layer) { }
        return i;
    }

    /// <summary>Sorts a crowded cell's entries by layer, then by X lower bound: runs of one layer in X order.</summary>
    private void SortCell(int start, int end)
    {
        for (int i = start; i < end; i++) _cellKeys[i] = (long)_cellLayer[i] << 32 | SortableBits(_cellMinX[i]);
        Array.Sort(_cellKeys, _cellBodies, start, end - start);
        for (int i = start; i < end; i++)
        {
            ref var b = ref _bounds[_cellBodies[i]];
            _cellMinX[i] = b.Min.X;
            _cellLayer[i] = b.Layer;
        }
    }

    /// <summary>Every two bodies of a small cell whose layers collide.</summary>
    private void AllPairs(int start, int end, (int X, int Y, int Z) cell, ref (int A, int B)[] pairs, ref int count)
    {
        var bodies = _cellBodies;
        var layers = _cellLayer;
        for (int i = start; i < end - 1; i++)
        {
            int a = bodies[i];
            uint collides = _bounds[a].Collides;
            for (int j = i + 1; j < end; j++)
                if ((collides & (1u << layers[j])) != 0) Emit(a, bodies[j], cell, ref pairs, ref count);
        }
    }

    /// <summary>The float's bits as an unsigned number that sorts as the floats do (finite values).</summary>
    private static uint SortableBits(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        return bits < 0 ? ~(uint)bits : (uint)bits | 0x80000000u;
    }

    /// <summary>Every two bodies of one run (one layer, in X order).</summary>
    private void SweepRun(int start, int end, (int X, int Y, int Z) cell, ref (int A, int B)[] pairs, ref int count)
    {
        var bodies = _cellBodies;
        var minX = _cellMinX;
        for (int i = start; i < end - 1; i++)
        {
            int a = bodies[i];
            float reach = _bounds[a].Max.X;
            for (int j = i + 1; j < end && minX[j] <= reach; j++) Emit(a, bodies[j], cell, ref pairs, ref count);
        }
    }

    /// <summary>
    /// The pairs of run A with the bodies of run B that start within an A body's X extent: at or after its start when
    /// A comes first in the cell, strictly after it otherwise. Called both ways round, every overlapping pair comes once.
    /// </summary>
    private void SweepAcross(int aStart, int aEnd, int bStart, int bEnd, (int X, int Y, int Z) cell,
        ref (int A, int B)[] pairs, ref int count)
    {
        var bodies = _cellBodies;
        var minX = _cellMinX;
        bool aFirst = aStart < bStart;  // ties in X go to the run that comes first
        int from = bStart;
        for (int i = aStart; i < aEnd; i++)
        {
            float low = minX[i];
            while (from < bEnd && (aFirst ? minX[from] < low : minX[from] <= low)) from++;
            int a = bodies[i];
            float reach = _bounds[a].Max.X;
            for (int j = from; j < bEnd && minX[j] <= reach; j++) Emit(a, bodies[j], cell, ref pairs, ref count);
        }
    }

    /// <summary>Appends a pair of two bodies of one cell when it is the lowest cell both cover and their bounds overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(int a, int b, (int X, int Y, int Z) cell, ref (int A, int B)[] pairs, ref int count)
    {
        ref var ba = ref _bounds[a];
        ref var bb = ref _bounds[b];
        if (cell.X != Math.Max(ba.X, bb.X) || cell.Y != Math.Max(ba.Y, bb.Y) || cell.Z != Math.Max(ba.Z, bb.Z)
            || !Overlap(ba.Min, ba.Max, bb.Min, bb.Max)) return;
        if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[count++] = a < b ? (a, b) : (b, a);
    }

    /// <summary>
    /// Appends the pairs of a still body with the moving bodies whose bounds overlap its own and whose layers collide
    /// with its layer; returns false (and appends nothing) when the bounds cover more than
    /// <see cref="MaxCellsPerQuery"/> cells or lie too far out.
    /// </summary>
    public bool Query(int body, Vector3 min, Vector3 max, uint collides, ref (int A, int B)[] pairs, ref int count)
    {
        if (!CellRange(min, max, MaxCellsPerQuery, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, out _))
            return false;
        if (_usedCount == 0) return true;
        var bodies = _cellBodies;
        var minX = _cellMinX;
        var layers = _cellLayer;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int slot = Find(x, y, z);
            if (slot < 0) continue;
            ref var s = ref _slots[slot];
            int end = s.Start + s.Count;
            bool runs = s.Runs;
            for (int i = s.Start; i < end; i++)
            {
                if (runs && minX[i] > max.X)
                {
                    i = RunEnd(i, end) - 1;
                    continue;
                }
                if ((collides & (1u << layers[i])) == 0) continue;
                int b = bodies[i];
                ref var bb = ref _bounds[b];
                if (x != Math.Max(x0, bb.X) || y != Math.Max(y0, bb.Y) || z != Math.Max(z0, bb.Z)
                    || !Overlap(min, max, bb.Min, bb.Max)) continue;
                if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                pairs[count++] = body < b ? (body, b) : (b, body);
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
        => minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y && minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CellRange(Vector3 min, Vector3 max, int maxCells, out int x0, out int y0, out int z0,
        out int x1, out int y1, out int z1, out int cells)
    {
        var lo = min * _inverseCell;
        var hi = max * _inverseCell;
        x0 = y0 = z0 = x1 = y1 = z1 = cells = 0;
        if (!(MathF.Abs(lo.X) < CoordinateLimit && MathF.Abs(lo.Y) < CoordinateLimit && MathF.Abs(lo.Z) < CoordinateLimit
              && MathF.Abs(hi.X) < CoordinateLimit && MathF.Abs(hi.Y) < CoordinateLimit && MathF.Abs(hi.Z) < CoordinateLimit))
            return false;
        x0 = (int)MathF.Floor(lo.X); y0 = (int)MathF.Floor(lo.Y); z0 = (int)MathF.Floor(lo.Z);
        x1 = (int)MathF.Floor(hi.X); y1 = (int)MathF.Floor(hi.Y); z1 = (int)MathF.Floor(hi.Z);
        if (_flat) y0 = y1 = 0;
        long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (n > maxCells) return false;
        cells = (int)n;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(int x, int y, int z)
    {
        long key = Key(x, y, z);
        int mask = _slots.Length - 1;
        int i = Home(key);
        while (true)
        {
            long k = _slots[i].Key;
            if (k == key) return i;
            if (k == 0) return -1;
            i = (i + 1) & mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindOrAdd(int x, int y, int z)
    {
        if ((_usedCount + 1) * 2 > _slots.Length) Grow();
        long key = Key(x, y, z);
        int mask = _slots.Length - 1;
        int i = Home(key);
        while (true)
        {
            ref var s = ref _slots[i];
            if (s.Key == key) return i;
            if (s.Key == 0)
            {
                s.Key = key;
                s.Count = 0;
                _used[_usedCount++] = i;
                return i;
            }
            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        var old = _slots;
        var oldUsed = _used;
        int oldCount = _usedCount;
        _slots = new Slot[old.Length * 2];
        _shift--;
        _used = new int[_slots.Length / 2];
        _usedCount = 0;
        int mask = _slots.Length - 1;
        // slot numbers change: entries already made move along
        var moved = new int[old.Length];
        for (int u = 0; u < oldCount; u++)
        {
            ref var s = ref old[oldUsed[u]];
            int i = Home(s.Key);
            while (_slots[i].Key != 0) i = (i + 1) & mask;
            _slots[i] = s;
            _used[_usedCount++] = i;
            moved[oldUsed[u]] = i;
        }
        for (int e = 0; e < _entryCount; e++) _entrySlot[e] = moved[_entrySlot[e]];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int x, int y, int z)
        => Taken | ((long)x & 0x1FFFFF) | (((long)y & 0x1FFFFF) << 21) | (((long)z & 0x1FFFFF) << 42);

    // sign-extending the 21-bit fields gives the coordinates back
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int KeyX(long key) => (int)(key << 43 >> 43);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int KeyY(long key) => (int)(key << 22 >> 43);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int KeyZ(long key) => (int)(key << 1 >> 43);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // Fibonacci hashing: the top bits of the key times 2^64/φ pick the slot.
    private int Home(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> _shift);
}
