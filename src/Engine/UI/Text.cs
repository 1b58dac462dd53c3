using System.Numerics;

namespace Shoal.Engine;

/// <summary>A string drawn in the rectangle at <see cref="FontSize"/> canvas units, placed by <see cref="Alignment"/>.</summary>
public sealed class Text : Graphic
{
    [Serialized] private string _value = "";
    [Serialized] private int _fontSize = 14;
    [Serialized] private TextAnchor _alignment;
    [Serialized] private float _lineSpacing = 1f;
    [Serialized] private TextOutline _outline;

    /// <summary>The string shown; null reads back as empty. Lines are separated by '\n'.</summary>
    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>Height of a line in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is at least 1.");
            _fontSize = value;
        }
    }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    /// <summary>A rim around the glyphs (none by default), tinted and faded with the text's display colour alpha.</summary>
    public TextOutline Outline { get => _outline; set => _outline = value; }

    public int LineCount
    {
        get
        {
            if (_value.Length == 0) return 0;
            int n = 1;
            foreach (char c in _value) if (c == '\n') n++;
            return n;
        }
    }

    /// <summary>Height of the lines without wrapping (lines × font size × spacing); width 0, since glyph widths are the renderer's.</summary>
    public override Vector2 PreferredSize => new(0, LineCount * _fontSize * _lineSpacing);
}
