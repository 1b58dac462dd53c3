using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Draws the UI graphics of a draw list (<see cref="Image"/>, <see cref="Text"/>, <see cref="RawImage"/>) in its
/// order. Each graphic's rectangle goes through its Transform, so rotated and scaled elements draw as they are laid
/// out: screen-space canvases over the window (world space there is window pixels from the lower left, y up),
/// world-space canvases inside each camera's 3D pass. Over the window, every covered pixel is paid for by the
/// processor on software OpenGL, so the overlay leaves out what shows nothing (a colour of alpha 0), fills opaque
/// parts without blending, and draws untextured parts without reading a texture.
/// </summary>
internal sealed class UiPass : IDisposable
{
    private const int FillCorners = 4;

    // untextured quads: the vertex colour alone, no texture read per pixel
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly GpuCache _cache;
    private readonly FontLibrary _fonts;
    private readonly float[] _breaks = new float[FillCorners + 2];
    private Shader _flat;
    private bool _blending = true, _flatOn, _overlay;

    public UiPass(GpuCache cache, FontLibrary fonts)
    {
        _cache = cache;
        _fonts = fonts;
        _flat = RL.LoadShaderFromMemory(FlatVertex, FlatFragment);
        if (_flat.Id == Rlgl.GetShaderIdDefault()) _flat.Id = 0;   // did not compile: untextured parts use the default program
    }

    /// <summary>
    /// The screen-space canvases from the <paramref name="first"/>th graphic on, over whatever the window holds;
    /// raylib's 2D mode must be current.
    /// </summary>
    public void DrawOverlay(FrameDrawList frame, FrameCounters counters, int first = 0)
    {
        var graphics = frame.Overlay;
        if (graphics.Length <= first) return;
        float screenHeight = frame.ScreenSize.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();  // mirrored elements keep showing
        _overlay = true;
        _blending = true;
        _flatOn = false;
        for (int i = first; i < graphics.Length; i++)
            Draw(graphics[i], new Emitter(graphics[i].Graphic.Transform.LocalToWorldMatrix, screenHeight), counters);
        Use(blend: true, flat: false);
        _overlay = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// How many of the overlay's first graphics are plain colour fills over the whole picture (a veil over an end
    /// screen) or show nothing (alpha 0, an empty rectangle), so that they can be laid over the scene's picture as it is scaled up instead of
    /// blended over every window pixel: the picture under them becomes picture × <paramref name="keep"/> +
    /// <paramref name="add"/> per channel, alpha included, as blending them one by one would leave it.
    /// </summary>
    public static int LeadingFills(FrameDrawList frame, FrameCounters counters, out float keep, out Vector4 add)
    {
        keep = 1f;
        add = Vector4.Zero;
        var graphics = frame.Overlay;
        var screen = frame.ScreenSize;
        int n = 0;
        for (; n < graphics.Length; n++)
        {
            var color = ColorBytes.From(graphics[n].Color);
            if (color.A == 0) continue;   // draws nothing
            if (graphics[n].Graphic is not Image { Sprite: null } image) break;
            // a bar of no height (the letterbox's, in a window of the game's shape) covers nothing
            bool empty = Empty(image);
            if (!empty && !Covers(image, screen)) break;
            counters.UiGraphics++;
            if (empty) continue;
            counters.FillsFolded++;
            float a = color.A / 255f;
            keep *= 1f - a;
            add = add * (1f - a) + new Vector4(color.R / 255f * a, color.G / 255f * a, color.B / 255f * a, a * a);
        }
        return n;
    }

    /// <summary>True when the image covers no pixel: its rectangle or its sweep is empty.</summary>
    private static bool Empty(Image image)
    {
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            var r = image.GetDrawRect();
            return image.FillAmount <= 0f || r.Width <= 0f || r.Height <= 0f;
        }
        var rect = image.GetFillRect(out _);
        return rect.Width <= 0f || rect.Height <= 0f;
    }

    /// <summary>True when the image's whole rectangle is drawn, unturned, over every pixel of the picture.</summary>
    private static bool Covers(Image image, Vector2 screen)
    {
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360) return false;
        var rect = image.GetFillRect(out _);
        var m = image.Transform.LocalToWorldMatrix;
        if (m.M12 != 0f || m.M13 != 0f || m.M21 != 0f || m.M23 != 0f) return false;
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(rect.X + rect.Width, rect.Y + rect.Height, 0f), m);
        return MathF.Min(a.X, b.X) <= 0f && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.X, b.X) >= screen.X && MathF.Max(a.Y, b.Y) >= screen.Y;
    }

    /// <summary>
    /// Switches blending and the untextured program for the next overlay quads; a switch flushes the quads so far,
    /// so they keep their order. Inside a camera's pass everything stays blended and textured.
    /// </summary>
    private void Use(bool blend, bool flat)
    {
        if (!_overlay) return;
        if (_flat.Id == 0) flat = false;
        if (blend == _blending && flat == _flatOn) return;
        Rlgl.DrawRenderBatchActive();
        if (blend != _blending)
        {
            if (blend) Rlgl.EnableColorBlend();
            else Rlgl.DisableColorBlend();
            _blending = blend;
        }
        if (flat != _flatOn)
        {
            if (flat) RL.BeginShaderMode(_flat);
            else RL.EndShaderMode();
            _flatOn = flat;
        }
    }

    /// <summary>The world-space canvases the list's camera sees; queued in raylib's batch, which the caller flushes.</summary>
    public void QueueWorldSpace(CameraDrawList list, FrameCounters counters)
    {
        var graphics = list.WorldUi;
        for (int i = 0; i < graphics.Length; i++)
            Draw(graphics[i], new Emitter(graphics[i].Graphic.Transform.LocalToWorldMatrix, float.NaN), counters);
    }

    private void Draw(in UiDraw draw, in Emitter to, FrameCounters counters)
    {
        var color = ColorBytes.From(draw.Color);
        if (color.A == 0) return;   // shows nothing (a faded flash, a hit area): its outline fades with it
        switch (draw.Graphic)
        {
            case Image image: DrawImage(image, to, color); break;
            case RawImage raw: DrawRawImage(raw, to, color); break;
            case Text text:
                Use(blend: true, flat: false);
                if (text.Outline.IsVisible)
                {
                    var rim = ColorBytes.From(text.Outline.Color, draw.Color.A);
                    float r = text.Outline.Width * text.FontSize;
                    foreach (var o in OutlineOffsets.Unit) DrawText(text, to, rim, o * r);
                }
                DrawText(text, to, color, Vector2.Zero);
                break;
            default: return;
        }
        counters.UiGraphics++;
    }

    private void DrawImage(Image image, in Emitter to, ColorBytes color)
    {
        var sprite = image.Sprite;
        uint textureId = Rlgl.GetTextureIdDefault();
        UvMap uv = UvMap.Whole;
        var cover = TextureCover.None;
        bool wholeTexture = false;
        if (sprite is not null)
        {
            var tex = _cache.GetTexture(sprite.Texture);
            textureId = tex.Texture.Id;
            cover = tex.Cover;
            var (x, y, w, h) = sprite.Rect;
            wholeTexture = x == 0 && y == 0 && w == sprite.Texture.Width && h == sprite.Texture.Height;
            uv = new UvMap(x / sprite.Texture.Width, y / sprite.Texture.Height, w / sprite.Texture.Width, h / sprite.Texture.Height);
        }
        bool opaque = color.A == 255 && (sprite is null || cover.Opaque);

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount <= 0f) return;
            Use(blend: !opaque, flat: sprite is null);
            DrawRadial(image, to, color, textureId, uv);
            return;
        }
        var rect = image.GetFillRect(out var part);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        if (!opaque && color.A == 255 && wholeTexture && cover.HasInterior && part == new Rect(0, 0, 1, 1))
        {
            DrawAroundInterior(to, rect, cover.WhiteInterior, textureId, uv, color);
            return;
        }
        Use(blend: !opaque, flat: sprite is null);
        ImmediateQuads.Begin(textureId, 4, color);
        Quad(to, rect, uv.Sub(part));
        ImmediateQuads.End();
    }

    /// <summary>
    /// A sprite with a white, opaque body (a rounded panel): the body as a plain unblended fill of the colour, the
    /// edges around it (the rounded corners) textured and blended, the four strips and the body never overlapping.
    /// </summary>
    private void DrawAroundInterior(in Emitter to, Rect rect, Rect f, uint textureId, UvMap uv, ColorBytes color)
    {
        Use(blend: false, flat: true);
        ImmediateQuads.Begin(Rlgl.GetTextureIdDefault(), 4, color);
        Quad(to, Part(rect, f), uv.Sub(f));
        ImmediateQuads.End();

        Use(blend: true, flat: false);
        float top = f.Y + f.Height, right = f.X + f.Width;
        ImmediateQuads.Begin(textureId, 16, color);
        Strip(to, rect, uv, new Rect(0f, 0f, 1f, f.Y));
        Strip(to, rect, uv, new Rect(0f, top, 1f, 1f - top));
        Strip(to, rect, uv, new Rect(0f, f.Y, f.X, f.Height));
        Strip(to, rect, uv, new Rect(right, f.Y, 1f - right, f.Height));
        ImmediateQuads.End();
    }

    private static void Strip(in Emitter to, Rect rect, UvMap uv, Rect f)
    {
        if (f.Width > 0f && f.Height > 0f) Quad(to, Part(rect, f), uv.Sub(f));
    }

    /// <summary>The part <paramref name="f"/> (fractions, y up) of <paramref name="r"/>.</summary>
    private static Rect Part(Rect r, Rect f) => new(r.X + f.X * r.Width, r.Y + f.Y * r.Height, f.Width * r.Width, f.Height * r.Height);

    /// <summary>
    /// A sweep of FillAmount × 360° around the centre from the origin edge, as a fan whose edges break at the
    /// rectangle's corners: between two corners the boundary is straight, so each triangle is exact.
    /// </summary>
    private void DrawRadial(Image image, in Emitter to, ColorBytes color, uint textureId, UvMap uv)
    {
        var r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = r.Center;
        float start = image.FillOrigin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sign = image.FillClockwise ? -1f : 1f;  // y up: clockwise turns toward smaller angles
        float sweep = image.FillAmount * MathF.Tau;

        int n = 0;
        _breaks[n++] = 0f;
        for (int k = 0; k < FillCorners; k++)
        {
            float corner = MathF.Atan2(k < 2 ? hh : -hh, k % 3 == 0 ? hw : -hw);
            float d = (sign * (corner - start)) % MathF.Tau;
            if (d < 0f) d += MathF.Tau;
            if (d > 1e-5f && d < sweep) _breaks[n++] = d;
        }
        Array.Sort(_breaks, 1, n - 1);
        _breaks[n++] = sweep;

        ImmediateQuads.Begin(textureId, 4 * (n - 1), color);
        for (int i = 0; i + 1 < n; i++)
        {
            // a triangle as a quad with its last corner twice: rlgl keeps the texture only within quad mode
            var b = Edge(_breaks[i + 1]);
            Corner(to, r, uv, c);
            Corner(to, r, uv, Edge(_breaks[i]));
            Corner(to, r, uv, b);
            Corner(to, r, uv, b);
        }
        ImmediateQuads.End();

        Vector2 Edge(float along)
        {
            float a = start + sign * along;
            float x = MathF.Cos(a), y = MathF.Sin(a);
            float s = 1f / MathF.Max(MathF.Abs(x) / hw, MathF.Abs(y) / hh);
            return c + new Vector2(x * s, y * s);
        }
    }

    private void DrawRawImage(RawImage raw, in Emitter to, ColorBytes color)
    {
        var r = raw.RectTransform.Rect;
        if (raw.Texture is null || r.Width <= 0f || r.Height <= 0f) return;
        var tex = _cache.GetTexture(raw.Texture);
        var uv = raw.UvRect;
        Use(blend: !(color.A == 255 && tex.Cover.Opaque), flat: false);
        ImmediateQuads.Begin(tex.Texture.Id, 4, color);
        Quad(to, r, new UvMap(uv.X, uv.Y, uv.Width, uv.Height));
        ImmediateQuads.End();
    }

    /// <summary>
    /// Lines of <see cref="Text.FontSize"/> canvas units placed in the rectangle (moved by <paramref name="shift"/>) by
    /// the alignment; no wrapping.
    /// </summary>
    private void DrawText(Text text, in Emitter to, ColorBytes color, Vector2 shift)
    {
        var value = text.Value;
        if (value.Length == 0) return;
        var r = text.RectTransform.Rect;
        r = r with { X = r.X + shift.X, Y = r.Y + shift.Y };
        float pixels = to.Overlay ? text.FontSize * to.ScaleY : 64f;
        var font = _fonts.Get((int)MathF.Ceiling(pixels));
        float s = text.FontSize / (float)font.BaseSize;
        float advance = text.FontSize * text.LineSpacing;
        int lines = TextCodepoints.LineCount(value);
        float block = text.FontSize + (lines - 1) * advance;
        var align = text.Alignment;
        int row = (int)align / 3, column = (int)align % 3;
        float top = row switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + (r.Height + block) * 0.5f,
            _ => r.Y + block,
        };
        float pad = font.Padding;

        ImmediateQuads.Begin(font.TextureId, 4 * value.Length, color);
        int start = 0;
        while (start <= value.Length)
        {
            int end = TextCodepoints.LineEnd(value, start);
            float width = TextCodepoints.LineWidth(font, value, start, end, 0f) * s;
            float pen = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.X + r.Width - width,
            };
            int i = start;
            while (i < end)
            {
                int cp = TextCodepoints.Next(value, ref i);
                int g = font.GlyphIndex(cp);
                if (cp != ' ' && cp != '\t')
                {
                    var rec = font.Rect(g);
                    ref var glyph = ref font.Glyph(g);
                    float x0 = pen + (glyph.OffsetX - pad) * s;
                    float y1 = top - (glyph.OffsetY - pad) * s;
                    var quad = new Rect(x0, y1 - (rec.Height + 2f * pad) * s, (rec.Width + 2f * pad) * s, (rec.Height + 2f * pad) * s);
                    float u0 = (rec.X - pad) * font.TexelWidth, u1 = (rec.X + rec.Width + pad) * font.TexelWidth;
                    float v0 = (rec.Y - pad) * font.TexelHeight, v1 = (rec.Y + rec.Height + pad) * font.TexelHeight;
                    to.Vertex(quad.X, quad.Y + quad.Height, u0, v0);
                    to.Vertex(quad.X, quad.Y, u0, v1);
                    to.Vertex(quad.X + quad.Width, quad.Y, u1, v1);
                    to.Vertex(quad.X + quad.Width, quad.Y + quad.Height, u1, v0);
                }
                pen += font.Advance(g) * s;
            }
            top -= advance;
            start = end + 1;
        }
        ImmediateQuads.End();
    }

    private static void Quad(in Emitter to, Rect r, UvMap uv)
    {
        float x1 = r.X + r.Width, y1 = r.Y + r.Height;
        to.Vertex(r.X, y1, uv.U(0f), uv.V(1f));
        to.Vertex(r.X, r.Y, uv.U(0f), uv.V(0f));
        to.Vertex(x1, r.Y, uv.U(1f), uv.V(0f));
        to.Vertex(x1, y1, uv.U(1f), uv.V(1f));
    }

    /// <summary>A vertex at a point of the rectangle, textured by where the point lies in it.</summary>
    private static void Corner(in Emitter to, Rect r, UvMap uv, Vector2 p)
        => to.Vertex(p.X, p.Y, uv.U((p.X - r.X) / r.Width), uv.V((p.Y - r.Y) / r.Height));

    /// <summary>
    /// A part of a texture in engine terms (0..1 from its lower left); the GPU copy has its rows flipped, so
    /// the V it hands out counts from the top.
    /// </summary>
    private readonly struct UvMap
    {
        public static readonly UvMap Whole = new(0f, 0f, 1f, 1f);

        private readonly float _x, _y, _w, _h;

        public UvMap(float x, float y, float w, float h) => (_x, _y, _w, _h) = (x, y, w, h);

        public float U(float fx) => _x + fx * _w;
        public float V(float fy) => 1f - (_y + fy * _h);

        /// <summary>The part <paramref name="f"/> (fractions of this part, y up) of this part.</summary>
        public UvMap Sub(Rect f) => new(_x + f.X * _w, _y + f.Y * _h, f.Width * _w, f.Height * _h);
    }

    /// <summary>
    /// Takes points of a graphic's rectangle space through its Transform: to window pixels (y down) for a
    /// screen-space canvas, or to world space inside a camera's 3D pass.
    /// </summary>
    private readonly struct Emitter
    {
        private readonly Matrix4x4 _m;
        private readonly float _screenHeight;

        public Emitter(Matrix4x4 toWorld, float screenHeight)
        {
            _m = toWorld;
            _screenHeight = screenHeight;
        }

        public bool Overlay => !float.IsNaN(_screenHeight);

        /// <summary>Window pixels per canvas unit upward.</summary>
        public float ScaleY => MathF.Sqrt(_m.M21 * _m.M21 + _m.M22 * _m.M22 + _m.M23 * _m.M23);

        public void Vertex(float x, float y, float u, float v)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), _m);
            Rlgl.TexCoord2f(u, v);
            if (Overlay) Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
            else Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    public void Dispose()
    {
        if (_flat.Id != 0) RL.UnloadShader(_flat);
        _flat = default;
    }
}
