using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Shoal.Engine;

/// <summary>
/// Broadphase: a dense grid of cubic cells over the moving bodies' bounds, rebuilt every step into flat arrays.
/// The bodies are binned by counting, moving bodies before still ones in every cell, their bounds laid out lane by
/// lane; each moving entry of a cell is then tested against all the cell's later entries four at a time (bounds and
/// layers in one vector compare each). Still bodies take only the cells moving ones can be in, and two still bodies
/// never make a pair. Each pair is reported once, from the lowest cell the two bounds share, and only when the bounds
/// overlap and their layers collide. All storage is kept between steps and only grows.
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
    // The lanes of one compare; the entry arrays run this far past their last entry, so a compare never reads outside.
    private const int Lanes = 4;

    // Cell coordinates stay well inside int, also after the products of the cell counts.
    private const float CoordinateLimit = (1 << 20) - 2;

    private struct Item
    {
        public Vector3 Min, Max;
        public int Body;
        public uint Collides;  // the layer bits it collides with
        public uint LayerBit;  // its own layer's
        public int X0, Y0, Z0, X1, Y1, Z1;  // the cells it covers: absolute when added, then from the grid's lowest cell
        public bool Still;
        public bool Single;  // in one cell alone: its pairs can be found nowhere else
    }

    private Item[] _added = new Item[64];     // in the order they were added
    private int _count;
    private int _moving;  // of them moving

    private int[] _cellEnd = new int[MinGridCells];  // after Build: where each cell's entries end
    private int[] _occupied = new int[64];
    private int _occupiedCount;
    // the cells' entries, lane by lane: bounds, the layer's bit and the added index
    private float[] _minX = new float[256 + Lanes], _maxX = new float[256 + Lanes];
    private float[] _minY = new float[256 + Lanes], _maxY = new float[256 + Lanes];
    private float[] _minZ = new float[256 + Lanes], _maxZ = new float[256 + Lanes];
    private uint[] _layerBit = new uint[256 + Lanes];
    private int[] _item = new int[256 + Lanes];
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
        _occupiedCount = 0;
        if (_moving == 0) return;

        bool resized = Size(_moving);
        float inv = _inverseCell;
        int nx = _nx, nxz = _nx * _nz;
        var ends = _cellEnd.AsSpan(0, nxz * _ny);
        ends.Clear();
        int entries = 0;
        for (int k = 0; k < n; k++)
        {
            ref var m = ref added[k];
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
            m.Single = m.X0 == m.X1 && m.Y0 == m.Y1 && m.Z0 == m.Z1;
            if (m.Single)
            {
                int c = m.Y0 * nxz + m.Z0 * nx + m.X0;
                if (ends[c]++ == 0) Occupy(c);
                entries++;
                continue;
            }
            for (int y = m.Y0; y <= m.Y1; y++)
            for (int z = m.Z0; z <= m.Z1; z++)
            for (int x = m.X0; x <= m.X1; x++)
            {
                int c = y * nxz + z * nx + x;
                if (ends[c]++ == 0) Occupy(c);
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
        if (_minX.Length < entries + Lanes) Grow(entries + Lanes);
        // moving bodies first, so that a cell's still entries all come after its moving ones
        for (int k = 0; k < n; k++)
            if (!added[k].Still) Fill(k, ends, nx, nxz);
        for (int k = 0; k < n; k++)
            if (added[k].Still) Fill(k, ends, nx, nxz);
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
    }

    /// <summary>Writes an added body into every cell it covers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Fill(int k, Span<int> ends, int nx, int nxz)
    {
        ref var m = ref _added[k];
        uint bit = m.LayerBit;
        if (m.Single)
        {
            Put(ends[m.Y0 * nxz + m.Z0 * nx + m.X0]++, ref m, bit, k);
            return;
        }
        for (int y = m.Y0; y <= m.Y1; y++)
        for (int z = m.Z0; z <= m.Z1; z++)
        for (int x = m.X0; x <= m.X1; x++)
            Put(ends[y * nxz + z * nx + x]++, ref m, bit, k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(int e, ref Item m, uint bit, int k)
    {
        _minX[e] = m.Min.X; _maxX[e] = m.Max.X;
        _minY[e] = m.Min.Y; _maxY[e] = m.Max.Y;
        _minZ[e] = m.Min.Z; _maxZ[e] = m.Max.Z;
        _layerBit[e] = bit;
        _item[e] = k;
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
        for (int u = 0; u < _occupiedCount; u++)
        {
            int c = _occupied[u];
            int end = ends[c];
            int start = c == 0 ? 0 : ends[c - 1];
            if (end - start < 2) continue;
            for (int i = start; i < end - 1; i++)
            {
                ref var a = ref _added[_item[i]];
                if (a.Still) break;  // the still ones come last: none of them pairs with a later one
                Sweep(i, end, c, ref a, ref pairs, ref count);
            }
        }
        return count;
    }

    /// <summary>The pairs of moving entry <paramref name="i"/> with the cell's later entries, up to <paramref name="end"/>.</summary>
    private void Sweep(int i, int end, int cell, ref Item a, ref (int A, int B)[] pairs, ref int count)
    {
        // b overlaps a when b.min <= a.max and a.min <= b.max on each axis, and a collides with b's layer
        var maxX = Vector128.Create(a.Max.X);
        var minX = Vector128.Create(a.Min.X);
        var maxY = Vector128.Create(a.Max.Y);
        var minY = Vector128.Create(a.Min.Y);
        var maxZ = Vector128.Create(a.Max.Z);
        var minZ = Vector128.Create(a.Min.Z);
        var collides = Vector128.Create(a.Collides);
        ref float bMinX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref float bMaxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref float bMinY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float bMaxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref float bMinZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref float bMaxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        ref uint bLayer = ref MemoryMarshal.GetArrayDataReference(_layerBit);
        for (int j = i + 1; j < end; j += Lanes)
        {
            nuint o = (nuint)j;
            var hit = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinX, o), maxX)
                      & Vector128.LessThanOrEqual(minX, Vector128.LoadUnsafe(ref bMaxX, o))
                      & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinY, o), maxY)
                      & Vector128.LessThanOrEqual(minY, Vector128.LoadUnsafe(ref bMaxY, o))
                      & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref bMinZ, o), maxZ)
                      & Vector128.LessThanOrEqual(minZ, Vector128.LoadUnsafe(ref bMaxZ, o));
            var layered = ~Vector128.Equals(Vector128.LoadUnsafe(ref bLayer, o) & collides, Vector128<uint>.Zero);
            uint lanes = (hit.AsUInt32() & layered).ExtractMostSignificantBits();
            if (lanes == 0) continue;
            int left = end - j;
            if (left < Lanes) lanes &= (1u << left) - 1;
            while (lanes != 0)
            {
                int at = j + BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                Emit(ref a, ref _added[_item[at]], cell, ref pairs, ref count);
            }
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
