using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>The frame buffer behind a <see cref="RenderTexture"/> (kept in its <see cref="RenderTexture.BackendData"/>).</summary>
internal sealed class GpuRenderTarget
{
    public GpuRenderTarget(GpuCache owner, RenderTexture source)
    {
        int width = source.Width, height = source.Height;
        Owner = owner;
        Source = new WeakReference<RenderTexture>(source);
        Target = RL.LoadRenderTexture(width, height);
        if (Target.Id == 0)
            throw new InvalidOperationException($"Could not create a {width}×{height} frame buffer for a render texture: the graphics driver refused it.");
        RL.SetTextureFilter(Target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Width = width;
        Height = height;
    }

    public GpuCache Owner { get; }
    /// <summary>Weak: once the render texture is collected the cache frees the frame buffer.</summary>
    public WeakReference<RenderTexture> Source { get; }
    public Raylib_cs.RenderTexture2D Target { get; private set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>True once a camera has drawn into it: before that there is nothing to read.</summary>
    public bool HasContent { get; set; }

    public void Release()
    {
        if (Target.Id != 0) RL.UnloadRenderTexture(Target);
        Target = default;
    }
}
