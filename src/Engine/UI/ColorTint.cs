namespace Shoal.Engine;

/// <summary>Tints a <see cref="Selectable"/> multiplies into its target graphic's colour, one per state.</summary>
public readonly record struct ColorTint(Rgba Normal, Rgba Highlighted, Rgba Pressed, Rgba Disabled, float Multiplier = 1f)
{
    public static readonly ColorTint Default = new(
        Rgba.White,
        new Rgba(245 / 255f, 245 / 255f, 245 / 255f),
        new Rgba(200 / 255f, 200 / 255f, 200 / 255f),
        new Rgba(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f));

    /// <summary>The state's tint times <see cref="Multiplier"/>, each channel clamped to 0..1.</summary>
    public Rgba For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return new Rgba(Math.Clamp(c.R * Multiplier, 0f, 1f), Math.Clamp(c.G * Multiplier, 0f, 1f),
            Math.Clamp(c.B * Multiplier, 0f, 1f), Math.Clamp(c.A * Multiplier, 0f, 1f));
    }
}
