namespace Shoal.Engine;

public enum TextureFormat { RGB24, RGBA32 }

/// <summary>Pixels in memory, rows bottom to top (row 0 is the bottom), 3 or 4 bytes per pixel.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32) : base(Checked(width, height), height, "")
    {
        Format = format;
        Data = new byte[width * height * BytesPerPixel];
    }

    private static int Checked(int width, int height)
        => width > 0 && height > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1×1, not {width}×{height}.");

    public TextureFormat Format { get; }
    public int BytesPerPixel => Format == TextureFormat.RGB24 ? 3 : 4;
    /// <summary>Raw pixel bytes; after changing them call <see cref="Apply"/>.</summary>
    public byte[] Data { get; }
    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Rgba GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return BytesPerPixel == 3
            ? Rgba.FromBytes(Data[i], Data[i + 1], Data[i + 2])
            : Rgba.FromBytes(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba c)
    {
        int i = Index(x, y);
        Data[i] = ToByte(c.R); Data[i + 1] = ToByte(c.G); Data[i + 2] = ToByte(c.B);
        if (BytesPerPixel == 4) Data[i + 3] = ToByte(c.A);
    }

    public void Apply() => Version++;

    /// <summary>
    /// Copies every pixel of <paramref name="source"/> into <see cref="Data"/> through the world's renderer, row 0
    /// at the bottom; call <see cref="Apply"/> afterwards. Returns false and leaves the pixels untouched when
    /// nothing can be read: headless (no renderer), or before the renderer has drawn into the source.
    /// Throws when the sizes differ.
    /// </summary>
    public bool ReadPixels(RenderTexture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Width != Width || source.Height != Height)
            throw new ArgumentException($"Cannot read the {source.Width}×{source.Height} render texture '{source.Name}' into the {Width}×{Height} texture '{Name}': make the texture the same size.", nameof(source));
        var renderer = World.Current.Renderer;
        return renderer is not null && renderer.ReadPixels(source, this);
    }

    /// <summary>Reads from <see cref="RenderTexture.Active"/>; throws when no render texture is active.</summary>
    public bool ReadPixels()
        => ReadPixels(RenderTexture.Active ?? throw new InvalidOperationException("No render texture is active: set RenderTexture.Active first, or pass the source."));

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture.");
        return (y * Width + x) * BytesPerPixel;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
