using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// A <see cref="Shoal.Engine.Texture2D"/> on the GPU (kept in its <see cref="Shoal.Engine.Texture2D.BackendData"/>),
/// re-uploaded when its <see cref="Shoal.Engine.Texture2D.Version"/> changes. Rows are flipped on upload: the engine
/// stores the bottom row first, raylib samples the first row as the top.
/// </summary>
internal sealed unsafe class GpuTexture
{
    private byte[] _scratch = Array.Empty<byte>();

    private GpuTexture(GpuCache owner, Shoal.Engine.Texture2D source)
    {
        Owner = owner;
        Source = new WeakReference<Shoal.Engine.Texture2D>(source);
    }

    public GpuCache Owner { get; }
    /// <summary>Weak: once the texture is collected the cache frees the GPU copy.</summary>
    public WeakReference<Shoal.Engine.Texture2D> Source { get; }
    public Raylib_cs.Texture2D Texture { get; private set; }
    public int Version { get; private set; } = int.MinValue;
    /// <summary>What the uploaded pixels cover (opaque or not, a white body), for drawing the UI with less blending.</summary>
    public TextureCover Cover { get; private set; } = TextureCover.None;

    public static GpuTexture Create(GpuCache owner, Shoal.Engine.Texture2D source)
    {
        var gpu = new GpuTexture(owner, source);
        gpu.Refresh(source);
        return gpu;
    }

    public void Refresh(Shoal.Engine.Texture2D source)
    {
        if (source.Version == Version && Texture.Id != 0) return;
        int w = source.Width, h = source.Height, bpp = source.BytesPerPixel;
        int row = w * bpp;
        if (_scratch.Length != source.Data.Length) _scratch = new byte[source.Data.Length];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(source.Data, y * row, _scratch, (h - 1 - y) * row, row);
        var format = bpp == 3 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8;
        if (Texture.Id != 0 && Texture.Width == w && Texture.Height == h && Texture.Format == format)
        {
            fixed (byte* p = _scratch) RL.UpdateTexture(Texture, p);
        }
        else
        {
            Release();
            fixed (byte* p = _scratch)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = format };
                Texture = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(Texture, TextureWrap.Clamp);
        }
        Cover = TextureCover.Of(source.Data, w, h, bpp);
        Version = source.Version;
    }

    public void Release()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
    }
}
