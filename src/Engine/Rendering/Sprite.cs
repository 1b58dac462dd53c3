using System.Numerics;

namespace Shoal.Engine;

/// <summary>A rectangle of a texture (in pixels, from its lower left) with a normalised pivot.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, float x, float y, float width, float height, Vector2 pivot)
    {
        Texture = texture;
        Rect = (x, y, width, height);
        Pivot = pivot;
    }

    public Texture2D Texture { get; }
    public (float X, float Y, float Width, float Height) Rect { get; }
    public Vector2 Pivot { get; }
    public string Name { get; set; } = "";

    /// <summary>Throws when the rectangle leaves the texture.</summary>
    public static Sprite Create(Texture2D texture, (float X, float Y, float Width, float Height) rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentException($"Sprite rectangle {rect} is outside the {texture.Width}×{texture.Height} texture.", nameof(rect));
        return new Sprite(texture, rect.X, rect.Y, rect.Width, rect.Height, pivot);
    }
}
