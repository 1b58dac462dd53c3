using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Shoal.Engine;

/// <summary>
/// Broadphase: a dense grid of cubic cells over the moving bodies' bounds, rebuilt every step into flat arrays.
/// The bodies are binned by counting, in order of layer, moving before still: every cell's entries come out as runs
/// of one layer and one kind, bounds laid out lane by lane. Each moving entry of a cell is tested against the later
/// entries of the runs its layer collides with, four or eight at a time (the bounds of each in one vector compare): layers
/// that ignore each other, or a layer that ignores itself, cost nothing there. Still bodies take only the cells
/// moving ones can be in, and two still bodies never make a pair. Each pair is reported once, from the lowest cell
/// the two bounds share, and only when the bounds overlap and their layers collide. All storage is kept between
/// steps and only grows.
/// </summary>
/// <remarks>Per step: <see cref="Begin"/>, <see cref="Add"/> every body, <see cref="Build"/>, then
/// <see cref="CollectPairs"/>.</remarks>
internal sealed class UniformGrid
{
    /// <summary>Moving bodies spanning more cells than this are left to the caller (tested against everything).</summary>
    public const int MaxCellsPerBody = 64;
    /// <summary>Still bodies spanning more cells than this are left to the caller too.</summary>
    public const int MaxCellsPerStill = 512;
    // The grid holds at most this many cells per moving body (or MinGridCells): widely spread bodies get larger cells.
    private const int GridCellsPerBody = 4;
    private const int MinGridCells = 1024;
    // The most lanes of one compare; the entry arrays run this far past their last entry, so a compare never reads outside.
    private const int Lanes = 8;
    private const int Groups = 64;  // 32 layers, moving or still

    // Cell coordinates stay well inside int, also after the products of the cell counts.
    private const float CoordinateLimit = (1 << 20) - 2;

    private struct Item
    {
        public Vector3 Min, Max;
        public int Body;
        public uint Collides;  // the layer bits it collides with
        public uint LayerBit;  // its own layer's
        public int Group;      // its layer, plus 32 when still: a cell's entries come in group order
        public int X0, Y0, Z0, X1, Y1, Z1;  // the cells it covers: absolute when added, then from the grid's lowest cell
        public bool Still;
        public bool Single;  // in one cell alone: its pairs can be found nowhere else
        public int Cell;     // that cell
    }

    private Item[] _added = new Item[64];     // in the order they were added
    private int _count;
    private int _moving;  // of them moving

    // after Build: where each occupied cell's entries end; zero for every other cell (only those are cleared)
    private int[] _cellEnd = new int[MinGridCells];
    private int[] _occupied = new int[64];
    private int[] _occupiedStart = new int[64];  // where each occupied cell's entries start
    private int _occupiedCount;
    // the cells' entries, lane by lane: bounds, the layer's bit, the added index and the group
    private float[] _minX = new float[256 + Lanes], _maxX = new float[256 + Lanes];
    private float[] _minY = new float[256 + Lanes], _maxY = new float[256 + Lanes];
    private float[] _minZ = new float[256 + Lanes], _maxZ = new float[256 + Lanes];
    private uint[] _layerBit = new uint[256 + Lanes];
    private int[] _item = new int[256 + Lanes];
    private byte[] _group = new byte[256 + Lanes];
    private int[] _byGroup = new int[64];  // the added bodies in group order
    private readonly int[] _groupStart = new int[Groups + 1];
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
    public void Begin(float cellSize, bool flat)
    {
        _inverseCell = 1f / cellSize;
        _flat = flat;
        _count = 0;
        _moving = 0;
    }

    /// <summary>
    /// Takes a body, <paramref name="moving"/> or still; false (nothing stored) when its bounds cover too many cells
    /// (<see cref="MaxCellsPerBody"/>, <see cref="MaxCellsPerStill"/>) or lie too far out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(int body, Vector3 min, Vector3 max, int layer, uint collides, bool moving)
    {
        if (!CellRange(min, max, _inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, out long cells)
            || cells > (moving ? MaxCellsPerBody : MaxCellsPerStill))
            return false;
        if (_count == _added.Length) Array.Resize(ref _added, _count * 2);
        ref var m = ref _added[_count++];
        m.Min = min;
        m.Max = max;
        m.Body = body;
        m.Collides = collides;
        m.LayerBit = 1u << (layer & 31);
        m.Group = (layer & 31) | (moving ? 0 : 32);
        m.X0 = x0; m.Y0 = y0; m.Z0 = z0;
        m.X1 = x1; m.Y1 = y1; m.Z1 = z1;
        m.Still = !moving;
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

    /// <summary>Bins the bodies.</summary>
    public void Build()
    {
        int n = _count;
        var added = _added;
        for (int u = 0; u < _occupiedCount; u++) _cellEnd[_occupied[u]] = 0;
        _occupiedCount = 0;
        if (_moving == 0) return;

        bool resized = Size(_moving);
        float inv = _inverseCell;
        int nx = _nx, nxz = _nx * _nz;
        var ends = _cellEnd.AsSpan(0, nxz * _ny);
        int entries = 0;
        var starts = _groupStart.AsSpan();
        starts.Clear();
        int gx = _gx, gy = _gy, gz = _gz, lastX = _nx - 1, lastY = _ny - 1, lastZ = _nz - 1;
        for (int k = 0; k < n; k++)
        {
            ref var m = ref added[k];
            if (resized)
                CellRange(m.Min, m.Max, inv, out m.X0, out m.Y0, out m.Z0, out m.X1, out m.Y1, out m.Z1, out _);
            int x0 = m.X0 - gx, y0 = m.Y0 - gy, z0 = m.Z0 - gz;
            int x1 = m.X1 - gx, y1 = m.Y1 - gy, z1 = m.Z1 - gz;
            if (m.Still)
            {
                // only the cells that moving bodies can be in; none when it lies outside them all
                x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); z0 = Math.Max(z0, 0);
                x1 = Math.Min(x1, lastX); y1 = Math.Min(y1, lastY); z1 = Math.Min(z1, lastZ);
            }
            m.X0 = x0; m.Y0 = y0; m.Z0 = z0;
            m.X1 = x1; m.Y1 = y1; m.Z1 = z1;
            starts[m.Group + 1]++;
            m.Single = x0 == x1 && y0 == y1 && z0 == z1;
            if (m.Single)
            {
                int c = y0 * nxz + z0 * nx + x0;
                m.Cell = c;
                if (ends[c]++ == 0) Occupy(c);
                entries++;
                continue;
            }
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = y * nxz + z * nx + x;
                if (ends[c]++ == 0) Occupy(c);
                entries++;
            }
        }
        // counts to starts, the occupied cells' alone (in the order they were met: only which pairs are found
        // matters, and they are sorted after); filling moves each start to its cell's end
        if (_occupiedStart.Length < _occupied.Length) _occupiedStart = new int[_occupied.Length];
        var occupied = _occupied;
        var occupiedStart = _occupiedStart;
        int sum = 0;
        for (int u = 0; u < _occupiedCount; u++)
        {
            int c = occupied[u];
            int k = ends[c];
            ends[c] = sum;
            occupiedStart[u] = sum;
            sum += k;
        }
        if (_minX.Length < entries + Lanes) Grow(entries + Lanes);
        // by group, counting: every cell's entries come out as runs of one layer, moving ones before still ones
        if (_byGroup.Length < n) _byGroup = new int[_added.Length];
        var byGroup = _byGroup;
        for (int g = 1; g <= Groups; g++) starts[g] += starts[g - 1];
        for (int k = 0; k < n; k++) byGroup[starts[added[k].Group]++] = k;

        // every entry index below is under the count above, and the arrays hold that many
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        ref uint layerBit = ref MemoryMarshal.GetArrayDataReference(_layerBit);
        ref int item = ref MemoryMarshal.GetArrayDataReference(_item);
        ref byte group = ref MemoryMarshal.GetArrayDataReference(_group);
        for (int p = 0; p < n; p++)
        {
            int k = byGroup[p];
            ref var m = ref added[k];
            nuint e;
            if (m.Single)
            {
                e = (nuint)ends[m.Cell]++;
                Unsafe.Add(ref minX, e) = m.Min.X; Unsafe.Add(ref maxX, e) = m.Max.X;
                Unsafe.Add(ref minY, e) = m.Min.Y; Unsafe.Add(ref maxY, e) = m.Max.Y;
                Unsafe.Add(ref minZ, e) = m.Min.Z; Unsafe.Add(ref maxZ, e) = m.Max.Z;
                Unsafe.Add(ref layerBit, e) = m.LayerBit;
                Unsafe.Add(ref item, e) = k;
                Unsafe.Add(ref group, e) = (byte)m.Group;
                continue;
            }
            for (int y = m.Y0; y <= m.Y1; y++)
            for (int z = m.Z0; z <= m.Z1; z++)
            for (int x = m.X0; x <= m.X1; x++)
            {
                e = (nuint)ends[y * nxz + z * nx + x]++;
                Unsafe.Add(ref minX, e) = m.Min.X; Unsafe.Add(ref maxX, e) = m.Max.X;
                Unsafe.Add(ref minY, e) = m.Min.Y; Unsafe.Add(ref maxY, e) = m.Max.Y;
                Unsafe.Add(ref minZ, e) = m.Min.Z; Unsafe.Add(ref maxZ, e) = m.Max.Z;
                Unsafe.Add(ref layerBit, e) = m.LayerBit;
                Unsafe.Add(ref item, e) = k;
                Unsafe.Add(ref group, e) = (byte)m.Group;
            }
        }
    }

    private void Occupy(int cell)
    {
        if (_occupiedCount == _occupied.Length) Array.Resize(ref _occupied, _occupiedCount * 2);
        _occupied[_occupiedCount++] = cell;
    }

    private void Grow(int size)
    {
        size = Math.Max(size, _minX.Length * 2);
        _minX = new float[size]; _maxX = new float[size];
        _minY = new float[size]; _maxY = new float[size];
        _minZ = new float[size]; _maxZ = new float[size];
        _layerBit = new uint[size];
        _item = new int[size];
        _group = new byte[size];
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
        var ends = _cellEnd;
        var group = _group;
        Span<int> runs = stackalloc int[Groups + 1];  // a cell's runs: where each starts, then the cell's end
        for (int u = 0; u < _occupiedCount; u++)
        {
            int c = _occupied[u];
            int end = ends[c];
            int start = _occupiedStart[u];
            if (end - start < 2) continue;
            if (Vector256.IsHardwareAccelerated && end - start <= 16)
            {
                SmallCell(start, end, c, ref pairs, ref count);
                continue;
            }
            int runCount = 0;
            for (int e = start; e < end; e++)
                if (e == start || group[e] != group[e - 1]) runs[runCount++] = e;
            runs[runCount] = end;
            for (int r = 0; r < runCount; r++)
            {
                int runEnd = runs[r + 1];
                if (group[runs[r]] >= 32) break;  // still runs come last: none of them pairs with a later one
                for (int i = runs[r]; i < runEnd; i++)
                {
                    ref var a = ref _added[_item[i]];
                    // the later entries of the runs whose layers a collides with, adjacent runs swept as one
                    int from = i + 1, to = from;
                    for (int q = r; q < runCount; q++)
                    {
                        if ((a.Collides & _layerBit[runs[q]]) == 0) continue;
                        int qs = Math.Max(runs[q], i + 1), qe = runs[q + 1];
                        if (qs != to)
                        {
                            if (to > from) Sweep(from, to, c, ref a, ref pairs, ref count);
                            from = qs;
                        }
                        to = qe;
                    }
                    if (to > from) Sweep(from, to, c, ref a, ref pairs, ref count);
                }
            }
        }
        return count;
    }

    /// <summary>
    /// The pairs of a cell of at most sixteen entries: its bounds and layers are loaded once, and each moving entry is
    /// tested against all of them in one compare for each eight, keeping the later entries whose layers it collides with.
    /// </summary>
    private void SmallCell(int start, int end, int cell, ref (int A, int B)[] pairs, ref int count)
    {
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        ref uint layer = ref MemoryMarshal.GetArrayDataReference(_layerBit);
        // entries start to start + 7, then start + 8 to start + 15 (the arrays run eight past the last entry)
        nuint o = (nuint)start, p = o + 8;
        var bMinX = Vector256.LoadUnsafe(ref minX, o);
        var bMaxX = Vector256.LoadUnsafe(ref maxX, o);
        var bMinY = Vector256.LoadUnsafe(ref minY, o);
        var bMaxY = Vector256.LoadUnsafe(ref maxY, o);
        var bMinZ = Vector256.LoadUnsafe(ref minZ, o);
        var bMaxZ = Vector256.LoadUnsafe(ref maxZ, o);
        var bLayer = Vector256.LoadUnsafe(ref layer, o);
        var cMinX = Vector256.LoadUnsafe(ref minX, p);
        var cMaxX = Vector256.LoadUnsafe(ref maxX, p);
        var cMinY = Vector256.LoadUnsafe(ref minY, p);
        var cMaxY = Vector256.LoadUnsafe(ref maxY, p);
        var cMinZ = Vector256.LoadUnsafe(ref minZ, p);
        var cMaxZ = Vector256.LoadUnsafe(ref maxZ, p);
        var cLayer = Vector256.LoadUnsafe(ref layer, p);
        int n = end - start;
        bool wide = n > 8;
        uint later = (1u << n) - 1;
        for (int k = 0; k < n - 1; k++)
        {
            ref var a = ref _added[_item[start + k]];
            if (a.Still) break;  // the still ones come last: none of them pairs with a later one
            later &= later - 1;  // the entries after k
            var aMaxX = Vector256.Create(a.Max.X);
            var aMinX = Vector256.Create(a.Min.X);
            var aMaxY = Vector256.Create(a.Max.Y);
            var aMinY = Vector256.Create(a.Min.Y);
            var aMaxZ = Vector256.Create(a.Max.Z);
            var aMinZ = Vector256.Create(a.Min.Z);
            var collides = Vector256.Create(a.Collides);
            var hit = Vector256.LessThanOrEqual(bMinX, aMaxX) & Vector256.LessThanOrEqual(aMinX, bMaxX)
                      & Vector256.LessThanOrEqual(bMinY, aMaxY) & Vector256.LessThanOrEqual(aMinY, bMaxY)
                      & Vector256.LessThanOrEqual(bMinZ, aMaxZ) & Vector256.LessThanOrEqual(aMinZ, bMaxZ);
            uint lanes = (hit.AsUInt32() & ~Vector256.Equals(bLayer & collides, Vector256<uint>.Zero)).ExtractMostSignificantBits();
            if (wide)
            {
                var hit2 = Vector256.LessThanOrEqual(cMinX, aMaxX) & Vector256.LessThanOrEqual(aMinX, cMaxX)
                           & Vector256.LessThanOrEqual(cMinY, aMaxY) & Vector256.LessThanOrEqual(aMinY, cMaxY)
                           & Vector256.LessThanOrEqual(cMinZ, aMaxZ) & Vector256.LessThanOrEqual(aMinZ, cMaxZ);
                lanes |= (hit2.AsUInt32() & ~Vector256.Equals(cLayer & collides, Vector256<uint>.Zero)).ExtractMostSignificantBits() << 8;
            }
            lanes &= later;
            while (lanes != 0)
            {
                int at = start + BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                Emit(ref a, ref _added[_item[at]], cell, ref pairs, ref count);
            }
        }
    }

    /// <summary>The pairs of moving body <paramref name="a"/> with the cell's entries from <paramref name="from"/> up to <paramref name="end"/>.</summary>
    private void Sweep(int from, int end, int cell, ref Item a, ref (int A, int B)[] pairs, ref int count)
    {
        // b overlaps a when b.min <= a.max and a.min <= b.max on each axis (the caller has seen to the layers)
        ref float bMinX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref float bMaxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref float bMinY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float bMaxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref float bMinZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref float bMaxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        if (Vector256.IsHardwareAccelerated)
        {
            var maxX = Vector256.Create(a.Max.X);
            var minX = Vector256.Create(a.Min.X);
            var maxY = Vector256.Create(a.Max.Y);
            var minY = Vector256.Create(a.Min.Y);
            var maxZ = Vector256.Create(a.Max.Z);
            var minZ = Vector256.Create(a.Min.Z);
            for (int j = from; j < end; j += 8)
            {
                nuint o = (nuint)j;
                var hit = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref bMinX, o), maxX)
                          & Vector256.LessThanOrEqual(minX, Vector256.LoadUnsafe(ref bMaxX, o))
                          & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref bMinY, o), maxY)
                          & Vector256.LessThanOrEqual(minY, Vector256.LoadUnsafe(ref bMaxY, o))
                          & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref bMinZ, o), maxZ)
                          & Vector256.LessThanOrEqual(minZ, Vector256.LoadUnsafe(ref bMaxZ, o));
                uint lanes = hit.ExtractMostSignificantBits();
                if (lanes != 0) EmitLanes(lanes, j, end, cell, ref a, ref pairs, ref count);
            }
        }
        else
        {
            var maxX = Vector128.Create(a.Max.X);
            var minX = Vector128.Create(a.Min.X);
            var maxY = Vector128.Create(a.Max.Y);
            var minY = Vector128.Create(a.Min.Y);
            var maxZ = Vector128.Create(a.Max.Z);
            var minZ = Vector128.Create(a.Min.Z);
            for (int j = from; j < end; j += 4)
            {
                nuint o = (nuint)j;
                var hit = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinX, o), maxX)
                          & Vector128.LessThanOrEqual(minX, Vector128.LoadUnsafe(ref bMaxX, o))
                          & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinY, o), maxY)
                          & Vector128.LessThanOrEqual(minY, Vector128.LoadUnsafe(ref bMaxY, o))
                          & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinZ, o), maxZ)
                          & Vector128.LessThanOrEqual(minZ, Vector128.LoadUnsafe(ref bMaxZ, o));
                uint lanes = hit.ExtractMostSignificantBits();
                if (lanes != 0) EmitLanes(lanes, j, end, cell, ref a, ref pairs, ref count);
            }
        }
    }

    /// <summary>The pairs of the lanes set in <paramref name="lanes"/>, entries from <paramref name="j"/> on, those before <paramref name="end"/>.</summary>
    private void EmitLanes(uint lanes, int j, int end, int cell, ref Item a, ref (int A, int B)[] pairs, ref int count)
    {
        int left = end - j;
        if (left < 32) lanes &= (1u << left) - 1;
        while (lanes != 0)
        {
            int at = j + BitOperations.TrailingZeroCount(lanes);
            lanes &= lanes - 1;
            Emit(ref a, ref _added[_item[at]], cell, ref pairs, ref count);
        }
    }

    /// <summary>Appends a pair of two overlapping bodies of one cell, when it is the lowest cell both cover.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(ref Item a, ref Item b, int cell, ref (int A, int B)[] pairs, ref int count)
    {
        if (!a.Single && !b.Single)
        {
            int lowest = Math.Max(a.Y0, b.Y0) * (_nx * _nz) + Math.Max(a.Z0, b.Z0) * _nx + Math.Max(a.X0, b.X0);
            if (lowest != cell) return;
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
