/*
 * Represents colours as immutable float channels and builds them from bytes, hex text or blends.
 * Construction doesn't clamp, so channels outside 0..1 survive until a consumer such as
 * Texture2D.SetPixel limits them. FromHex ends in FromBytes, and Lerp in LerpUnclamped.
 */
using System.Numerics;

namespace Shoal.Engine;

/// <summary>A colour with four float channels in 0..1.</summary>
[Serialized]
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    /// <summary>
    /// Equals default(Rgba), since the A = 1f default applies only when the constructor is called.
    /// </summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates, alpha included: 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Rgba LerpUnclamped(Rgba a, Rgba b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From 8-bit channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        // Checked before parsing so that P's two-digit slices stay in range; "#FFF" throws here.
        if (s.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not a colour: use #RRGGBB or #RRGGBBAA.");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // Six digits mean opaque; "#FF000080" gives alpha 128 / 255, about 0.5.
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>Something with an alpha that tweens can fade: UI graphics and scene labels.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
