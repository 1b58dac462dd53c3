using System.Numerics;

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

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        return _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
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

    private static uint Next()
    {
        var stream = World.RequireCurrent().Random;
        stream.DrawCount++;
        return stream.Source.NextUInt();
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / 8388607f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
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
