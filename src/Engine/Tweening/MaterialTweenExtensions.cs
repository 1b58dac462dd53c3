namespace Shoal.Engine;

/// <summary>Colour tweens of materials.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Blends <see cref="Material.Color"/> (all four channels) to <paramref name="end"/>, in the current world.</summary>
    public static Tween ColorTo(this Material material, Rgba end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return World.Current.Tweens.Create(TweenKind.Color, material, end.ToVector4(), duration);
    }
}
