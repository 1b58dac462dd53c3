using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Shoal.Engine;

/// <summary>
/// Broadphase: a dense grid of cubic cells over the moving bodies' bounds, rebuilt every step into flat arrays.
/// The bodies are put in order by layer, moving before still, then by X lower bound (starting from the last step's
/// order, so that a step usually costs one nearly sorted pass), then binned by counting: every cell's entries come out
/// as runs of one layer and one kind in X order, bounds alongside. Each moving run is swept along X against itself,
/// and each run against the runs its layer collides with, unless both are still: layers that ignore each other, a
/// layer that ignores itself, or still bodies among themselves cost nothing there. Still bodies take only the
/// cells moving ones can be in, and two still bodies never make a pair. Each pair is reported once, from the lowest
/// cell the two bounds share, and only when the bounds overlap and their layers collide. All storage is kept between
/// steps and only grows.
/// </summary>
/// <remarks>Per step: <see cref="Begin"/>, <see cref="Add"/> every body, <see cref="Build"/>, then
/// <see cref="CollectPairs"/>; or <see cref="Forget"/> for a step without pairs.</remarks>
internal sealed class UniformGrid
{
    /// <summary>Moving bodies spanning more cells than this are left to the caller (tested against everything).</summary>
    public const int MaxCellsPerBody = 64;
    /// <summary>Still bodies spanning more cells than this are left to the caller too.</summary>
    public const int MaxCellsPerStill = 512;
    // The grid holds at most this many cells per moving body (or MinGridCells): widely spread bodies get larger cells.
    private const int GridCellsPerBody = 4;
    private const int MinGridCells = 1024;

    // Cell coordinates stay well inside int, also after the products of the cell counts.
    private const float CoordinateLimit = (1 << 20) - 2;

    private struct Item
    {
        public Vector3 Min, Max;
        public int Body;
        public int Layer;      // 0..31
        public uint Collides;  // the layer bits it collides with
        public int X0, Y0, Z0, X1, Y1, Z1;  // the cells it covers: absolute when added, then from the grid's lowest cell
        public bool Still;
    }

    // A cell's entry: what a sweep reads, side by side. Y and Z as (min, -max, min, -max): one four-lane compare tests
    // both overlaps (negating is exact).
    private struct Entry
    {
        public float MinX, MaxX, MinY, NegMaxY, MinZ, NegMaxZ;
        public int Item;  // index into the added bodies
        public int Body;
        public byte Layer;
        public bool Still;
        public bool Single;  // in this cell alone: its pairs can be found nowhere else
    }

    private Item[] _added = new Item[64];     // in the order they were added
    private long[] _keys = new long[64];        // per added body: layer, still or not, then X lower bound
    private long[] _sortKeys = new long[64];    // the keys in sorted order
    private int[] _order = new int[64];         // sorted position → added index
    private bool[] _seen = new bool[64];
    private int _count;
    private int _moving;  // of them moving
    private int[] _itemOfBody = new int[64];   // body → added index, -1 for bodies that were not added
    private int _bodyCount;
    private int[] _lastBodies = new int[64];    // the last step's bodies in sorted order
    private int _lastCount;

    private int[] _cellEnd = new int[MinGridCells];  // after Build: where each cell's entries end
    private int[] _occupied = new int[64];
    private int _occupiedCount;
    private Entry[] _entries = new Entry[256];
    private int _nx, _ny, _nz;
    private int _gx, _gy, _gz;  // the grid's lowest cell

    private float _inverseCell = 1f;
    private bool _flat;
    // the moving bodies' bounds, and the cells they cover at the step's cell size
    private Vector3 _lo, _hi;
    private int _cx0, _cy0, _cz0, _cx1, _cy1, _cz1;

    /// <summary>
    /// Starts a step. A <paramref name="flat"/> grid bins by X and Z only, one cell tall: for scenes whose moving
    /// bodies spread little in height, where stacking cells would only multiply the cells each body covers.
    /// </summary>
    public void Begin(float cellSize, int bodyCount, bool flat)
    {
        _inverseCell = 1f / cellSize;
        _flat = flat;
        _count = 0;
        _moving = 0;
        if (_itemOfBody.Length < bodyCount) _itemOfBody = new int[Math.Max(bodyCount, _itemOfBody.Length * 2)];
        _itemOfBody.AsSpan(0, bodyCount).Fill(-1);
        _bodyCount = bodyCount;
    }

    /// <summary>
    /// Takes a body, <paramref name="moving"/> or still; false (nothing stored) when its bounds cover too many cells
    /// (<see cref="MaxCellsPerBody"/>, <see cref="MaxCellsPerStill"/>) or lie too far out.
    /// </summary>
    public bool Add(int body, Vector3 min, Vector3 max, int layer, uint collides, bool moving)
    {
        if (!CellRange(min, max, _inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, out long cells)
            || cells > (moving ? MaxCellsPerBody : MaxCellsPerStill))
            return false;
        if (_count == _added.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _added, n);
            Array.Resize(ref _keys, n);
            _sortKeys = new long[n];
            _order = new int[n];
            _seen = new bool[n];
        }
        ref var m = ref _added[_count];
        m.Min = min;
        m.Max = max;
        m.Body = body;
        m.Layer = layer;
        m.Collides = collides;
        m.X0 = x0; m.Y0 = y0; m.Z0 = z0;
        m.X1 = x1; m.Y1 = y1; m.Z1 = z1;
        m.Still = !moving;
        _keys[_count] = (long)layer << 33 | (moving ? 0L : 1L << 32) | SortableBits(min.X);
        _itemOfBody[body] = _count++;
        if (!moving) return true;
        if (_moving++ == 0)
        {
            _lo = min; _hi = max;
            _cx0 = x0; _cy0 = y0; _cz0 = z0; _cx1 = x1; _cy1 = y1; _cz1 = z1;
        }
        else
        {
            _lo = Vector3.Min(_lo, min); _hi = Vector3.Max(_hi, max);
            _cx0 = Math.Min(_cx0, x0); _cy0 = Math.Min(_cy0, y0); _cz0 = Math.Min(_cz0, z0);
            _cx1 = Math.Max(_cx1, x1); _cy1 = Math.Max(_cy1, y1); _cz1 = Math.Max(_cz1, z1);
        }
        return true;
    }

    /// <summary>No pairs this step: the next step starts its order afresh.</summary>
    public void Forget() => _lastCount = 0;

    /// <summary>
    /// Orders the bodies and bins them. <paramref name="bodyMap"/> maps the last step's body indices to this step's
    /// (-1: gone); empty when the bodies are the same ones at the same indices.
    /// </summary>
    public void Build(ReadOnlySpan<int> bodyMap)
    {
        int n = _count;
        Order(bodyMap);
        var added = _added;
        var order = _order;
        if (_lastBodies.Length < n) _lastBodies = new int[_added.Length];
        _lastCount = n;
        _occupiedCount = 0;
        if (_moving == 0)
        {
            for (int p = 0; p < n; p++) _lastBodies[p] = added[order[p]].Body;
            return;
        }

        bool resized = Size(_moving);
        float inv = _inverseCell;
        int nx = _nx, nxz = _nx * _nz;
        var ends = _cellEnd.AsSpan(0, nxz * _ny);
        ends.Clear();
        int entries = 0;
        for (int p = 0; p < n; p++)
        {
            ref var m = ref added[order[p]];
            _lastBodies[p] = m.Body;
            if (resized)
                CellRange(m.Min, m.Max, inv, out m.X0, out m.Y0, out m.Z0, out m.X1, out m.Y1, out m.Z1, out _);
            m.X0 -= _gx; m.Y0 -= _gy; m.Z0 -= _gz;
            m.X1 -= _gx; m.Y1 -= _gy; m.Z1 -= _gz;
            if (m.Still)
            {
                // only the cells that moving bodies can be in; none when it lies outside them all
                m.X0 = Math.Max(m.X0, 0); m.Y0 = Math.Max(m.Y0, 0); m.Z0 = Math.Max(m.Z0, 0);
                m.X1 = Math.Min(m.X1, _nx - 1); m.Y1 = Math.Min(m.Y1, _ny - 1); m.Z1 = Math.Min(m.Z1, _nz - 1);
            }
            if (m.X0 == m.X1 && m.Y0 == m.Y1 && m.Z0 == m.Z1)
            {
                int c = m.Y0 * nxz + m.Z0 * nx + m.X0;
                if (ends[c]++ == 0)
                {
                    if (_occupiedCount == _occupied.Length) Array.Resize(ref _occupied, _occupiedCount * 2);
                    _occupied[_occupiedCount++] = c;
                }
                entries++;
                continue;
            }
            for (int y = m.Y0; y <= m.Y1; y++)
            for (int z = m.Z0; z <= m.Z1; z++)
            for (int x = m.X0; x <= m.X1; x++)
            {
                int c = y * nxz + z * nx + x;
                if (ends[c]++ == 0)
                {
                    if (_occupiedCount == _occupied.Length) Array.Resize(ref _occupied, _occupiedCount * 2);
                    _occupied[_occupiedCount++] = c;
                }
                entries++;
            }
        }
        // counts to starts; filling moves each start to its cell's end
        int sum = 0;
        for (int c = 0; c < ends.Length; c++)
        {
            int k = ends[c];
            ends[c] = sum;
            sum += k;
        }
        if (_entries.Length < entries) _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        var all = _entries;
        for (int p = 0; p < n; p++)
        {
            int k = order[p];
            ref var m = ref added[k];
            var e = new Entry
            {
                MinX = m.Min.X, MaxX = m.Max.X, MinY = m.Min.Y, NegMaxY = -m.Max.Y, MinZ = m.Min.Z, NegMaxZ = -m.Max.Z,
                Item = k, Body = m.Body, Layer = (byte)m.Layer, Still = m.Still,
                Single = m.X0 == m.X1 && m.Y0 == m.Y1 && m.Z0 == m.Z1,
            };
            if (e.Single)
            {
                all[ends[m.Y0 * nxz + m.Z0 * nx + m.X0]++] = e;
                continue;
            }
            for (int y = m.Y0; y <= m.Y1; y++)
            for (int z = m.Z0; z <= m.Z1; z++)
            for (int x = m.X0; x <= m.X1; x++)
                all[ends[y * nxz + z * nx + x]++] = e;
        }
    }

    /// <summary>
    /// The bodies by layer, moving before still, then X lower bound, into <see cref="_order"/>: the last step's order, then the newcomers,
    /// then sorted (keys alongside, so the sort reads them in order).
    /// </summary>
    private void Order(ReadOnlySpan<int> bodyMap)
    {
        int n = _count;
        var order = _order;
        var sortKeys = _sortKeys;
        var keys = _keys;
        var seen = _seen.AsSpan(0, n);
        seen.Clear();
        int m = 0;
        for (int p = 0; p < _lastCount; p++)
        {
            int b = _lastBodies[p];
            if (!bodyMap.IsEmpty) b = b < bodyMap.Length ? bodyMap[b] : -1;
            if ((uint)b >= (uint)_bodyCount) continue;
            int k = _itemOfBody[b];
            if (k < 0 || seen[k]) continue;
            seen[k] = true;
            sortKeys[m] = keys[k];
            order[m++] = k;
        }
        for (int k = 0; k < n; k++)
        {
            if (seen[k]) continue;
            sortKeys[m] = keys[k];
            order[m++] = k;
        }

        // insertion sort, given up for a full sort when the order moved a lot
        long budget = 8L * n + 64;
        for (int i = 1; i < n; i++)
        {
            long key = sortKeys[i];
            if (sortKeys[i - 1] <= key) continue;
            int k = order[i];
            int j = i - 1;
            do
            {
                sortKeys[j + 1] = sortKeys[j];
                order[j + 1] = order[j];
                j--;
            } while (j >= 0 && sortKeys[j] > key);
            sortKeys[j + 1] = key;
            order[j + 1] = k;
            budget -= i - 1 - j;
            if (budget < 0)
            {
                Array.Sort(sortKeys, order, 0, n);
                return;
            }
        }
    }

    /// <summary>
    /// Picks the grid's cells: the cells the moving bodies cover, or, when those are too many, cells that double until there
    /// are few enough. True when the cells grew (the bodies' ranges are then stale).
    /// </summary>
    private bool Size(int n)
    {
        long limit = Math.Max(MinGridCells, (long)GridCellsPerBody * n);
        float inv = _inverseCell;
        int x0 = _cx0, y0 = _cy0, z0 = _cz0, x1 = _cx1, y1 = _cy1, z1 = _cz1;
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        bool resized = false;
        while (cells > limit)
        {
            // the same products and floors as CellRange, so that every moving body falls inside
            inv *= 0.5f;
            CellRange(_lo, _hi, inv, out x0, out y0, out z0, out x1, out y1, out z1, out cells);
            resized = true;
        }
        _inverseCell = inv;
        _gx = x0; _gy = y0; _gz = z0;
        _nx = x1 - x0 + 1; _ny = y1 - y0 + 1; _nz = z1 - z0 + 1;
        if (_cellEnd.Length < _nx * _ny * _nz) _cellEnd = new int[Math.Max(_nx * _ny * _nz, _cellEnd.Length * 2)];
        return resized;
    }

    /// <summary>Appends every pair of bodies, one of them moving, sharing a cell with overlapping bounds, as (lower index, higher index); returns the new count.</summary>
    public int CollectPairs(ref (int A, int B)[] pairs, int count)
    {
        var entries = _entries;
        var ends = _cellEnd;
        int nx = _nx, nz = _nz;
        for (int u = 0; u < _occupiedCount; u++)
        {
            int c = _occupied[u];
            int end = ends[c];
            int start = c == 0 ? 0 : ends[c - 1];
            if (end - start < 2) continue;
            int x = c % nx, rest = c / nx;
            var cell = (x, rest / nz, rest % nz);
            for (int run = start; run < end;)
            {
                int runEnd = RunEnd(run, end);
                uint collides = _added[entries[run].Item].Collides;
                bool still = entries[run].Still;
                if (!still && (collides & (1u << entries[run].Layer)) != 0) SweepRun(run, runEnd, cell, ref pairs, ref count);
                for (int other = runEnd; other < end;)
                {
                    int otherEnd = RunEnd(other, end);
                    if ((collides & (1u << entries[other].Layer)) != 0 && !(still && entries[other].Still))
                    {
                        SweepAcross(run, runEnd, other, otherEnd, cell, ref pairs, ref count);
                        SweepAcross(other, otherEnd, run, runEnd, cell, ref pairs, ref count);
                    }
                    other = otherEnd;
                }
                run = runEnd;
            }
        }
        return count;
    }

    /// <summary>Where the run of one layer and one kind (moving or still) that starts at <paramref name="i"/> ends.</summary>
    private int RunEnd(int i, int end)
    {
        var entries = _entries;
        int layer = entries[i].Layer;
        bool still = entries[i].Still;
        while (++i < end && entries[i].Layer == layer && entries[i].Still == still) { }
        return i;
    }

    /// <summary>The float's bits as an unsigned number that sorts as the floats do (finite values).</summary>
    private static uint SortableBits(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        return bits < 0 ? ~(uint)bits : (uint)bits | 0x80000000u;
    }

    /// <summary>Every two bodies of one run (one layer, moving, in X order).</summary>
    private void SweepRun(int start, int end, (int X, int Y, int Z) cell, ref (int A, int B)[] pairs, ref int count)
    {
        var entries = _entries;
        for (int i = start; i < end - 1; i++)
        {
            ref var a = ref entries[i];
            float reach = a.MaxX;
            var reachYZ = ReachYZ(ref a);
            for (int j = i + 1; j < end && entries[j].MinX <= reach; j++)
                if (OverlapYZ(reachYZ, ref entries[j])) Emit(ref a, ref entries[j], cell, ref pairs, ref count);
        }
    }

    /// <summary>
    /// The pairs of run A with the bodies of run B that start within an A body's X extent: at or after its start when
    /// A comes first in the cell, strictly after it otherwise. Called both ways round, every overlapping pair comes once.
    /// </summary>
    private void SweepAcross(int aStart, int aEnd, int bStart, int bEnd, (int X, int Y, int Z) cell,
        ref (int A, int B)[] pairs, ref int count)
    {
        var entries = _entries;
        bool aFirst = aStart < bStart;  // ties in X go to the run that comes first
        int from = bStart;
        for (int i = aStart; i < aEnd; i++)
        {
            float low = entries[i].MinX;
            while (from < bEnd && (aFirst ? entries[from].MinX < low : entries[from].MinX <= low)) from++;
            ref var a = ref entries[i];
            float reach = a.MaxX;
            var reachYZ = ReachYZ(ref a);
            for (int j = from; j < bEnd && entries[j].MinX <= reach; j++)
                if (OverlapYZ(reachYZ, ref entries[j])) Emit(ref a, ref entries[j], cell, ref pairs, ref count);
        }
    }

    /// <summary>An entry's (max Y, -min Y, max Z, -min Z): another entry's Y and Z lanes must be at most these.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> ReachYZ(ref Entry a)
        => -Vector128.Shuffle(Vector128.LoadUnsafe(ref a.MinY), Vector128.Create(1, 0, 3, 2));

    /// <summary>Whether an entry's bounds overlap in Y and Z those whose <see cref="ReachYZ"/> is given (a sweep has seen to X).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OverlapYZ(Vector128<float> reachYZ, ref Entry b)
        => Vector128.LessThanOrEqualAll(Vector128.LoadUnsafe(ref b.MinY), reachYZ);

    /// <summary>Appends a pair of two overlapping bodies of one cell, not both still, when it is the lowest cell both cover.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(ref Entry a, ref Entry b, (int X, int Y, int Z) cell, ref (int A, int B)[] pairs, ref int count)
    {
        if (a.Still && b.Still) return;
        if (!a.Single && !b.Single)
        {
            ref var ia = ref _added[a.Item];
            ref var ib = ref _added[b.Item];
            if (cell.X != Math.Max(ia.X0, ib.X0) || cell.Y != Math.Max(ia.Y0, ib.Y0) || cell.Z != Math.Max(ia.Z0, ib.Z0)) return;
        }
        if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        int x = a.Body, y = b.Body;
        pairs[count++] = x < y ? (x, y) : (y, x);
    }

    /// <summary>The cells the bounds cover at <paramref name="inverseCell"/>; false when they lie too far out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CellRange(Vector3 min, Vector3 max, float inverseCell, out int x0, out int y0, out int z0,
        out int x1, out int y1, out int z1, out long cells)
    {
        // floor(bound / cell size) for X, Y and Z at once (the fourth lane is zero)
        var inv = Vector128.Create(inverseCell);
        var lo = min.AsVector128() * inv;
        var hi = max.AsVector128() * inv;
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        cells = 0;
        var limit = Vector128.Create(CoordinateLimit);
        if (!(Vector128.LessThanAll(Vector128.Abs(lo), limit) && Vector128.LessThanAll(Vector128.Abs(hi), limit)))
            return false;
        var l = Vector128.ConvertToInt32(Vector128.Floor(lo));
        var h = Vector128.ConvertToInt32(Vector128.Floor(hi));
        x0 = l.GetElement(0); y0 = l.GetElement(1); z0 = l.GetElement(2);
        x1 = h.GetElement(0); y1 = h.GetElement(1); z1 = h.GetElement(2);
        if (_flat) y0 = y1 = 0;
        cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        return true;
    }
}
