using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its minimum corner. In canvas space y points up;
/// the screen rectangles of <see cref="RectTransform.GetScreenRect"/> use window pixels with y down, so there the
/// minimum corner is the top left.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included. A rectangle with a zero or negative side contains nothing.</summary>
    public bool Contains(Vector2 point)
        => Width > 0 && Height > 0 && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
