using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shoal.Engine;

/// <summary>A source of uniformly distributed 32-bit numbers behind <see cref="GlobalRandom"/>.</summary>
public interface IRandomSource
{
    uint NextUInt();
}

/// <summary>Xorshift128: small, fast, and the same sequence on every platform for a seed.</summary>
public sealed class XorShift128 : IRandomSource
{
    private uint _x, _y, _z, _w;

    public XorShift128(int seed)
    {
        // seed expansion as in the common Mersenne initialisation
        _x = (uint)seed;
        _y = _x * 1812433253u + 1;
        _z = _y * 1812433253u + 1;
        _w = _z * 1812433253u + 1;
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        return _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
    }

    /// <summary>
    /// The loop of <see cref="GlobalRandom.Strides"/> with the state in locals; a power-of-two span masks. The caller
    /// has made sure <paramref name="indices"/> holds every index the walk can write.
    /// </summary>
    internal int Strides(Span<int> indices, int index, int end, int minStep, uint span)
    {
        uint mask = span - 1;
        if ((span & mask) != 0) return StridesModulo(indices, index, end, minStep, span);
        // four steps a turn, each writing the new word over the oldest, so that no word moves between registers; the
        // newest word's terms come last, so the next step waits on three operations of it, not four
        uint a = _x, b = _y, c = _z, d = _w;
        ref int o = ref MemoryMarshal.GetReference(indices);
        int m = 0;
        while (true)
        {
            if (index >= end) { _x = a; _y = b; _z = c; _w = d; break; }
            Unsafe.Add(ref o, m++) = index;
            uint t = a ^ (a << 11);
            a = (t ^ (t >> 8)) ^ (d ^ (d >> 19));
            index += minStep + (int)(a & mask);
            if (index >= end) { _x = b; _y = c; _z = d; _w = a; break; }
            Unsafe.Add(ref o, m++) = index;
            t = b ^ (b << 11);
            b = (t ^ (t >> 8)) ^ (a ^ (a >> 19));
            index += minStep + (int)(b & mask);
            if (index >= end) { _x = c; _y = d; _z = a; _w = b; break; }
            Unsafe.Add(ref o, m++) = index;
            t = c ^ (c << 11);
            c = (t ^ (t >> 8)) ^ (b ^ (b >> 19));
            index += minStep + (int)(c & mask);
            if (index >= end) { _x = d; _y = a; _z = b; _w = c; break; }
            Unsafe.Add(ref o, m++) = index;
            t = d ^ (d << 11);
            d = (t ^ (t >> 8)) ^ (c ^ (c >> 19));
            index += minStep + (int)(d & mask);
        }
        return m;
    }

    private int StridesModulo(Span<int> indices, int index, int end, int minStep, uint span)
    {
        uint x = _x, y = _y, z = _z, w = _w;
        int m = 0;
        while (index < end)
        {
            indices[m++] = index;
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = (t ^ (t >> 8)) ^ (w ^ (w >> 19));
            index += (int)(minStep + (long)(w % span));
        }
        _x = x; _y = y; _z = z; _w = w;
        return m;
    }
}

/// <summary>One world's generator behind <see cref="GlobalRandom"/>, with its count of draws.</summary>
internal sealed class RandomStream(int seed)
{
    public IRandomSource Source = new XorShift128(seed);
    public long DrawCount;
}

/// <summary>
/// The engine's global generator: the current world's own, seeded from the clock by each world unless a seed is
/// given, so worlds on other threads never shift its sequence.
/// <see cref="Value"/> and <see cref="Range(float, float)"/> include both ends;
/// <see cref="Range(int, int)"/> excludes its maximum.
/// </summary>
public static class GlobalRandom
{
    /// <summary>Numbers drawn so far in the current world (each draw counts one, whatever its kind).</summary>
    public static long DrawCount => World.RequireCurrent().Random.DrawCount;

    public static void InitState(int seed)
    {
        var stream = World.RequireCurrent().Random;
        stream.Source = new XorShift128(seed);
        stream.DrawCount = 0;
    }

    /// <summary>Replaces the current world's source (tests script exact draws with it).</summary>
    public static void SetSource(IRandomSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var stream = World.RequireCurrent().Random;
        stream.Source = source;
        stream.DrawCount = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Next()
    {
        var stream = World.RequireCurrent().Random;
        stream.DrawCount++;
        var source = stream.Source;
        // the engine's own generator is called directly, not through the interface
        return source is XorShift128 xorShift ? xorShift.NextUInt() : source.NextUInt();
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / 8388607f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    // inlined: a constant span then costs a mask instead of a division
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // any span of two ints fits 32 bits, as does a draw: the remainder in 32-bit arithmetic, which is cheaper
        uint span = unchecked((uint)(maxExclusive - min));
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>
    /// Fills <paramref name="indices"/> with <paramref name="start"/> and each following index, a step of
    /// <see cref="Range(int, int)"/>(<paramref name="minStep"/>, <paramref name="maxStepExclusive"/>) on, while below
    /// <paramref name="end"/>; returns how many. The same draws in the same order as that loop of <see cref="Range(int, int)"/>
    /// calls (one per index written), so a sampled walk over a list can draw its strides at once.
    /// Throws when a step could be 0 or less (the walk would never end) or <paramref name="indices"/> is too short.
    /// </summary>
    public static int Strides(Span<int> indices, int start, int end, int minStep, int maxStepExclusive)
    {
        if (minStep < 1) throw new ArgumentOutOfRangeException(nameof(minStep), minStep, "A step must be at least 1, or the walk never ends.");
        if (start < end && indices.Length < ((long)end - start + minStep - 1) / minStep)
            throw new ArgumentException($"{indices.Length} places cannot hold the indices from {start} to {end} in steps of {minStep}.", nameof(indices));
        var stream = World.RequireCurrent().Random;
        if (maxStepExclusive > minStep && stream.Source is XorShift128 xorShift)
        {
            int written = xorShift.Strides(indices, start, end, minStep, (uint)(maxStepExclusive - minStep));
            stream.DrawCount += written;
            return written;
        }
        int m = 0;
        for (int index = start; index < end; index += Range(minStep, maxStepExclusive)) indices[m++] = index;
        return m;
    }

    /// <summary>A point uniformly inside the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            // direction from a normal-ish spread, radius by the cube root for uniform volume
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float len = MathF.Cbrt(Value);
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z) * len;
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float len = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
        }
    }
}
