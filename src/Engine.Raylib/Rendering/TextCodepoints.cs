namespace Shoal.Engine.Raylib;

/// <summary>Walks a string's code points (surrogate pairs joined) without allocating.</summary>
internal static class TextCodepoints
{
    /// <summary>The code point at <paramref name="index"/>, advancing it past that code point.</summary>
    public static int Next(string text, ref int index)
    {
        char c = text[index++];
        if (char.IsHighSurrogate(c) && index < text.Length && char.IsLowSurrogate(text[index]))
            return char.ConvertToUtf32(c, text[index++]);
        return c;
    }

    /// <summary>Width in font pixels of text[start..end) (one line).</summary>
    public static float LineWidth(FontAtlas font, string text, int start, int end, float spacing)
    {
        float width = 0f;
        int n = 0;
        int i = start;
        while (i < end)
        {
            int cp = Next(text, ref i);
            width += font.Advance(font.GlyphIndex(cp));
            n++;
        }
        return n > 0 ? width + spacing * (n - 1) : 0f;
    }

    /// <summary>Index of the next '\n' at or after <paramref name="start"/>, or the text's length.</summary>
    public static int LineEnd(string text, int start)
    {
        int e = text.IndexOf('\n', start);
        return e < 0 ? text.Length : e;
    }

    public static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }
}
