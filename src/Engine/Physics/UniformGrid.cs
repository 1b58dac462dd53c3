using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Broadphase: bodies are binned by their bounds into cubic cells of a hashed uniform grid, rebuilt every step.
/// Each candidate pair is reported once, from the lowest cell the two bounds share. All storage is kept between
/// steps and only grows.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>Bodies spanning more cells than this are left to the caller (tested against everything).</summary>
    public const int MaxCellsPerBody = 64;

    private struct Entry
    {
        public int Body;
        public int Next;
        public int X, Y, Z;
    }

    private long[] _slotKey = new long[256];
    private int[] _slotStamp = new int[256];
    private int[] _slotHead = new int[256];
    private int[] _used = new int[128];
    private int _usedCount;
    private int _stamp;

    private Entry[] _entries = new Entry[256];
    private int _entryCount;

    // per body: its lowest cell, for reporting a pair only once
    private int[] _minX = new int[64], _minY = new int[64], _minZ = new int[64];

    private float _inverseCell = 1f;

    public void Begin(float cellSize, int bodyCount)
    {
        _inverseCell = 1f / cellSize;
        _entryCount = 0;
        _usedCount = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slotStamp);
            _stamp = 1;
        }
        if (_minX.Length < bodyCount)
        {
            int n = Math.Max(bodyCount, _minX.Length * 2);
            _minX = new int[n];
            _minY = new int[n];
            _minZ = new int[n];
        }
    }

    /// <summary>Bins a body; false (nothing stored) when its bounds cover more than <see cref="MaxCellsPerBody"/> cells.</summary>
    public bool Insert(int body, Vector3 min, Vector3 max)
    {
        var lo = min * _inverseCell;
        var hi = max * _inverseCell;
        // Far or huge bounds would overflow the cell coordinates; they go to the caller's list as well.
        const float limit = 1 << 30;
        if (MathF.Abs(lo.X) > limit || MathF.Abs(lo.Y) > limit || MathF.Abs(lo.Z) > limit
            || MathF.Abs(hi.X) > limit || MathF.Abs(hi.Y) > limit || MathF.Abs(hi.Z) > limit) return false;
        int x0 = (int)MathF.Floor(lo.X), y0 = (int)MathF.Floor(lo.Y), z0 = (int)MathF.Floor(lo.Z);
        int x1 = (int)MathF.Floor(hi.X), y1 = (int)MathF.Floor(hi.Y), z1 = (int)MathF.Floor(hi.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerBody) return false;

        _minX[body] = x0;
        _minY[body] = y0;
        _minZ[body] = z0;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
            Add(body, x, y, z);
        return true;
    }

    private void Add(int body, int x, int y, int z)
    {
        if ((_usedCount + 1) * 2 > _slotKey.Length) Grow();
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);

        long key = Key(x, y, z);
        int mask = _slotKey.Length - 1;
        int slot = Hash(x, y, z) & mask;
        while (true)
        {
            if (_slotStamp[slot] != _stamp)
            {
                _slotStamp[slot] = _stamp;
                _slotKey[slot] = key;
                _slotHead[slot] = -1;
                _used[_usedCount++] = slot;
                break;
            }
            if (_slotKey[slot] == key) break;
            slot = (slot + 1) & mask;
        }
        ref var e = ref _entries[_entryCount];
        e.Body = body;
        e.X = x;
        e.Y = y;
        e.Z = z;
        e.Next = _slotHead[slot];
        _slotHead[slot] = _entryCount++;
    }

    private void Grow()
    {
        int n = _slotKey.Length * 2;
        var oldKey = _slotKey;
        var oldHead = _slotHead;
        var oldUsed = _used;
        int oldCount = _usedCount;
        _slotKey = new long[n];
        _slotStamp = new int[n];
        _slotHead = new int[n];
        _used = new int[n / 2];
        _usedCount = 0;
        int mask = n - 1;
        for (int i = 0; i < oldCount; i++)
        {
            int from = oldUsed[i];
            // any entry of the chain knows the cell's coordinates
            ref var e = ref _entries[oldHead[from]];
            int slot = Hash(e.X, e.Y, e.Z) & mask;
            while (_slotStamp[slot] == _stamp) slot = (slot + 1) & mask;
            _slotStamp[slot] = _stamp;
            _slotKey[slot] = oldKey[from];
            _slotHead[slot] = oldHead[from];
            _used[_usedCount++] = slot;
        }
    }

    /// <summary>
    /// Appends every pair of bodies that share a cell, as (lower index, higher index), once each, to
    /// <paramref name="pairs"/>; returns the new count.
    /// </summary>
    public int CollectPairs(ref (int A, int B)[] pairs, int count)
    {
        for (int u = 0; u < _usedCount; u++)
        {
            int slot = _used[u];
            for (int i = _slotHead[slot]; i >= 0; i = _entries[i].Next)
            {
                ref var ei = ref _entries[i];
                for (int j = ei.Next; j >= 0; j = _entries[j].Next)
                {
                    ref var ej = ref _entries[j];
                    // Different cells hashed to the same key only when coordinates wrap; skip those.
                    if (ej.X != ei.X || ej.Y != ei.Y || ej.Z != ei.Z) continue;
                    int a = ei.Body, b = ej.Body;
                    if (ei.X != Math.Max(_minX[a], _minX[b]) || ei.Y != Math.Max(_minY[a], _minY[b])
                        || ei.Z != Math.Max(_minZ[a], _minZ[b])) continue;
                    if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                    pairs[count++] = a < b ? (a, b) : (b, a);
                }
            }
        }
        return count;
    }

    private static long Key(int x, int y, int z)
        => ((long)x & 0x1FFFFF) | (((long)y & 0x1FFFFF) << 21) | (((long)z & 0x1FFFFF) << 42);

    private static int Hash(int x, int y, int z)
        => (int)((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791));
}
