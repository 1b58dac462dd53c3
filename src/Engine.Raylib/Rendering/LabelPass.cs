using System.Numerics;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Draws the labels of a <see cref="CameraDrawList"/> as textured glyph quads in the scene, depth-tested against
/// the meshes, in the plane the list gives each one.
/// </summary>
internal sealed class LabelPass
{
    private readonly FontLibrary _fonts;

    public LabelPass(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Adds the glyph quads of the list's labels to raylib's batch; the caller flushes it.</summary>
    public void Queue(CameraDrawList list, FrameCounters counters)
    {
        var labels = list.Labels;
        for (int i = 0; i < labels.Length; i++)
        {
            ref readonly var d = ref labels[i];
            var label = d.Label;
            var font = _fonts.Get(label.FontSize);
            counters.Labels++;
            var px = d.Right * (d.EmWidth / font.BaseSize);
            var py = d.Up * (d.LineHeight / font.BaseSize);
            var outline = label.Outline;
            if (outline.IsVisible)
            {
                var rim = ColorBytes.From(outline.Color, label.Color.A);
                float r = outline.Width * font.BaseSize;
                foreach (var o in OutlineOffsets.Unit)
                    QueueText(font, label.Text, label.Alignment, d.Origin + (px * o.X + py * o.Y) * r, px, py, rim);
            }
            QueueText(font, label.Text, label.Alignment, d.Origin, px, py, ColorBytes.From(label.Color));
        }
    }

    /// <summary>
    /// Lays out lines of text around <paramref name="origin"/>, one font pixel being <paramref name="px"/> to
    /// the right and <paramref name="py"/> upward; lines are centred vertically.
    /// </summary>
    private static void QueueText(FontAtlas font, string text, LabelAlignment alignment, Vector3 origin, Vector3 px, Vector3 py, ColorBytes color)
    {
        int lines = TextCodepoints.LineCount(text);
        float lineTop = lines * font.BaseSize * 0.5f;
        float pad = font.Padding;
        ImmediateQuads.Begin(font.TextureId, 4 * text.Length, color);
        int start = 0;
        while (start <= text.Length)
        {
            int end = TextCodepoints.LineEnd(text, start);
            float width = TextCodepoints.LineWidth(font, text, start, end, 0f);
            float pen = alignment switch
            {
                LabelAlignment.Left => 0f,
                LabelAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            int i = start;
            while (i < end)
            {
                int cp = TextCodepoints.Next(text, ref i);
                int g = font.GlyphIndex(cp);
                if (cp != ' ' && cp != '\t')
                {
                    var rec = font.Rect(g);
                    ref var glyph = ref font.Glyph(g);
                    float x0 = pen + glyph.OffsetX - pad, x1 = x0 + rec.Width + 2f * pad;
                    float y0 = lineTop - (glyph.OffsetY - pad), y1 = y0 - (rec.Height + 2f * pad);
                    float u0 = (rec.X - pad) * font.TexelWidth, u1 = (rec.X + rec.Width + pad) * font.TexelWidth;
                    float v0 = (rec.Y - pad) * font.TexelHeight, v1 = (rec.Y + rec.Height + pad) * font.TexelHeight;
                    ImmediateQuads.Vertex(origin + px * x0 + py * y0, u0, v0);
                    ImmediateQuads.Vertex(origin + px * x0 + py * y1, u0, v1);
                    ImmediateQuads.Vertex(origin + px * x1 + py * y1, u1, v1);
                    ImmediateQuads.Vertex(origin + px * x1 + py * y0, u1, v0);
                }
                pen += font.Advance(g);
            }
            lineTop -= font.BaseSize;
            start = end + 1;
        }
        ImmediateQuads.End();
    }
}
