namespace Shoal.Engine;

/// <summary>One UI graphic as drawn in a recorded picture: screen-space canvases over the window, world-space ones projected by a camera.</summary>
public sealed class SeenGraphic
{
    internal SeenGraphic(Graphic graphic, Rgba color, ScreenQuad quad, int order, bool worldSpace)
    {
        Graphic = graphic;
        Color = color;
        Quad = quad;
        Order = order;
        WorldSpace = worldSpace;
        Sprite = (graphic as Image)?.Sprite;
        Texture = graphic is RawImage raw ? raw.Texture : Sprite?.Texture;
        Text = (graphic as Text)?.Value;
    }

    public Graphic Graphic { get; }
    /// <summary>The display colour (tint and canvas groups applied).</summary>
    public Rgba Color { get; }
    /// <summary>The graphic's rectangle on screen.</summary>
    public ScreenQuad Quad { get; }
    /// <summary>Its rectangle's screen bounds (pixels, top-left origin, y down).</summary>
    public Rect ScreenRect => Quad.Bounds;
    /// <summary>Draw order among the screen-space graphics (back to front), or among a camera's world-space ones.</summary>
    public int Order { get; }
    public bool WorldSpace { get; }
    public Sprite? Sprite { get; }
    internal Texture2D? Texture { get; }
    /// <summary>The string of a <see cref="Engine.Text"/>; null for images.</summary>
    public string? Text { get; }
    public string Name => Graphic.Name;

    /// <summary>Images cover the pixels of their rectangle; texts only their glyphs, so they are never a backing.</summary>
    internal bool Covers => Graphic is Image or RawImage;

    /// <summary>The colour the graphic adds at a screen point inside it: its colour times its texture's pixel there.</summary>
    internal Rgba ColorAt(System.Numerics.Vector2 point)
    {
        if (Texture is null || !Quad.TryGetUv(point, out var uv)) return Color;
        float fx = Math.Clamp(uv.X, 0f, 1f), fy = Math.Clamp(uv.Y, 0f, 1f);
        float x, y;
        if (Graphic is RawImage raw)
        {
            var r = raw.UvRect;
            x = (r.X + fx * r.Width) * Texture.Width;
            y = (r.Y + fy * r.Height) * Texture.Height;
        }
        else
        {
            var (sx, sy, sw, sh) = Sprite!.Rect;
            x = sx + fx * sw;
            y = sy + fy * sh;
        }
        var p = Texture.GetPixel(Math.Clamp((int)x, 0, Texture.Width - 1), Math.Clamp((int)y, 0, Texture.Height - 1));
        return new Rgba(Color.R * p.R, Color.G * p.G, Color.B * p.B, Color.A * p.A);
    }

    public override string ToString() => Text is null ? $"{Graphic.GetType().Name} '{Name}' at {ScreenRect}" : $"Text \"{Text}\" at {ScreenRect}";
}
