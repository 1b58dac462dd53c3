using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// What a group of mesh instances shares and so can be drawn with one call: the mesh, the colour as drawn
/// (four bytes), lit or not, and whether their transforms mirror.
/// </summary>
public readonly struct DrawKey : IEquatable<DrawKey>
{
    public DrawKey(Mesh mesh, Rgba color, bool unlit, bool mirrored)
    {
        Mesh = mesh;
        Color = (uint)(ToByte(color.R) | ToByte(color.G) << 8 | ToByte(color.B) << 16 | ToByte(color.A) << 24);
        Unlit = unlit;
        Mirrored = mirrored;
    }

    public Mesh Mesh { get; }
    /// <summary>The colour as drawn: bytes R, G, B, A from the lowest.</summary>
    public uint Color { get; }
    public bool Unlit { get; }
    /// <summary>A transform with a negative determinant turns the winding over: these draw with the other face culled.</summary>
    public bool Mirrored { get; }

    /// <summary>The drawn colour back as an <see cref="Rgba"/> (to byte precision).</summary>
    public Rgba Rgba => new((Color & 0xFF) / 255f, (Color >> 8 & 0xFF) / 255f, (Color >> 16 & 0xFF) / 255f, (Color >> 24) / 255f);

    /// <summary>A channel in [0, 1] as the byte the picture holds.</summary>
    public static int ToByte(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public bool Equals(DrawKey other)
        => ReferenceEquals(Mesh, other.Mesh) && Color == other.Color && Unlit == other.Unlit && Mirrored == other.Mirrored;

    public override bool Equals(object? obj) => obj is DrawKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Color, Unlit, Mirrored);
}
