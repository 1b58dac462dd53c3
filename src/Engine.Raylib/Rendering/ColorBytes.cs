using System.Runtime.InteropServices;

namespace Shoal.Engine.Raylib;

/// <summary>A colour as four bytes, laid out as raylib's vertex and pixel colours.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct ColorBytes(byte R, byte G, byte B, byte A)
{
    public static ColorBytes From(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static ColorBytes From(Rgba c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>From bytes R, G, B, A packed from the lowest (<see cref="DrawKey.Color"/>).</summary>
    public static ColorBytes FromPacked(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public Raylib_cs.Color ToColor() => new(R, G, B, A);

    /// <summary>The four bytes as one key (grouping by colour).</summary>
    public uint Packed => (uint)(R | G << 8 | B << 16 | A << 24);

    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
