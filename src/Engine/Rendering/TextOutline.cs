namespace Shoal.Engine;

/// <summary>
/// A rim drawn around every glyph of a text in its own colour, so the text reads on any background.
/// <see cref="Width"/> is the rim's thickness as a fraction of the line height: 0 (no outline) to 0.25.
/// </summary>
public readonly record struct TextOutline
{
    public const float MaxWidth = 0.25f;

    /// <summary>Throws for a width outside 0..<see cref="MaxWidth"/>.</summary>
    public TextOutline(Rgba color, float width)
    {
        if (!(width >= 0f && width <= MaxWidth))
            throw new ArgumentOutOfRangeException(nameof(width), width, $"An outline is 0 to {MaxWidth} of the line height thick.");
        Color = color;
        Width = width;
    }

    public static TextOutline None => default;

    public Rgba Color { get; }
    public float Width { get; }

    /// <summary>True when the outline draws anything: some thickness and some opacity.</summary>
    public bool IsVisible => Width > 0f && Color.A > 0f;
}
