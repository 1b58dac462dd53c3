/*
 * Maps code points to glyph indices, which Glyph, Rect and Advance take to read the font's native
 * arrays. The constructor fills the lookup once, with an array below 256 and a dictionary for the
 * rest. Dispose resets Font, so glyph data must not be read afterwards.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>One loaded raylib font at one pixel size, with its glyph lookup kept on the managed side.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = new();
    private readonly bool _owned;
    private readonly int _fallback;

    public FontAtlas(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        Array.Fill(_latin, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            // The unsigned cast sends negative values to the dictionary; a repeated code point
            // keeps its last glyph in the array but its first in the dictionary.
            if ((uint)cp < 256u) _latin[cp] = i;
            else _others.TryAdd(cp, i);
        }
        // Without a '?' glyph, index 0 stands in, so lookups never return -1.
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
        TexelWidth = 1f / Math.Max(1, font.Texture.Width);
        TexelHeight = 1f / Math.Max(1, font.Texture.Height);
    }

    public Font Font { get; private set; }
    public int BaseSize => Font.BaseSize;
    public int Padding => Font.GlyphPadding;
    public uint TextureId => Font.Texture.Id;
    public float TexelWidth { get; }
    public float TexelHeight { get; }

    /// <summary>The glyph for a code point; '?' for one the font lacks.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 256u) return _latin[codepoint] >= 0 ? _latin[codepoint] : _fallback;
        return _others.TryGetValue(codepoint, out int i) ? i : _fallback;
    }

    public ref GlyphInfo Glyph(int index) => ref Font.Glyphs[index];

    public Rectangle Rect(int index) => Font.Recs[index];

    /// <summary>Horizontal advance in font pixels.</summary>
    public float Advance(int index)
    {
        int a = Font.Glyphs[index].AdvanceX;
        return a != 0 ? a : Font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (_owned && Font.Texture.Id != 0) RL.UnloadFont(Font);
        // Zeroes the texture id, so a second Dispose unloads nothing.
        Font = default;
    }
}
