using Shoal.Engine;

namespace Project.Screens.Popup;

/// <summary>One styled line of a dialog. Colour applies only once set; a size of -1 keeps the template's.</summary>
public sealed class TextData(string text)
{
    public string text = text;
    public bool colorIsDefined;
    public Rgba color = new(0, 0, 0, 1);
    /// <summary>Applied to text lines, not to the title.</summary>
    public TextAnchor anchor = TextAnchor.MiddleLeft;
    public int size = -1;

    public TextData SetColor(Rgba color)
    {
        this.color = color;
        colorIsDefined = true;
        return this;
    }

    public TextData SetAnchor(TextAnchor anchor)
    {
        this.anchor = anchor;
        return this;
    }

    public TextData SetSize(int size)
    {
        this.size = size;
        return this;
    }
}
