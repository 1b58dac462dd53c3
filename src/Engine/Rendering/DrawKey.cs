using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// What a group of mesh instances shares and so can be drawn with one call: the mesh, the colour as drawn
/// (four bytes), lit or not, whether their transforms mirror, and the texture with its tiling.
/// </summary>
public readonly struct DrawKey : IEquatable<DrawKey>
{
    /// <param name="texture">Drawn only when the mesh has texture coordinates; otherwise left out of the key.</param>
    public DrawKey(Mesh mesh, Rgba color, bool unlit, bool mirrored, Texture? texture = null, Vector2? textureScale = null)
    {
        Mesh = mesh;
        Color = (uint)(ToByte(color.R) | ToByte(color.G) << 8 | ToByte(color.B) << 16 | ToByte(color.A) << 24);
        Unlit = unlit;
        Mirrored = mirrored;
        Texture = mesh.Uv is not null ? texture : null;
        TextureScale = Texture is not null ? textureScale ?? Vector2.One : Vector2.One;
    }

    public Mesh Mesh { get; }
    /// <summary>The colour as drawn: bytes R, G, B, A from the lowest.</summary>
    public uint Color { get; }
    public bool Unlit { get; }
    /// <summary>A transform with a negative determinant turns the winding over: these draw with the other face culled.</summary>
    public bool Mirrored { get; }
    /// <summary>The material's texture as drawn: null when there is none or the mesh has no texture coordinates.</summary>
    public Texture? Texture { get; }
    /// <summary>Repeats of <see cref="Texture"/> across the mesh's coordinates; (1, 1) without a texture.</summary>
    public Vector2 TextureScale { get; }

    /// <summary>The drawn colour back as an <see cref="Rgba"/> (to byte precision).</summary>
    public Rgba Rgba => new((Color & 0xFF) / 255f, (Color >> 8 & 0xFF) / 255f, (Color >> 16 & 0xFF) / 255f, (Color >> 24) / 255f);

    /// <summary>A channel in [0, 1] as the byte the picture holds.</summary>
    public static int ToByte(float v) => (int)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public bool Equals(DrawKey other)
        => ReferenceEquals(Mesh, other.Mesh) && Color == other.Color && Unlit == other.Unlit && Mirrored == other.Mirrored
        && ReferenceEquals(Texture, other.Texture) && TextureScale == other.TextureScale;

    public override bool Equals(object? obj) => obj is DrawKey k && Equals(k);

    public override int GetHashCode()
        => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Color, Unlit, Mirrored, Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture));
}
