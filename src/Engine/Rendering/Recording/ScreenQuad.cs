using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A parallelogram on screen (pixels, top-left origin, y down), given by the images of a rectangle's lower-left,
/// upper-left and lower-right corners; UV (0, 0) is the lower left and (1, 1) the upper right.
/// </summary>
public readonly record struct ScreenQuad(Vector2 LowerLeft, Vector2 UpperLeft, Vector2 LowerRight)
{
    public Vector2 UpperRight => UpperLeft + LowerRight - LowerLeft;
    public Vector2 Center => (UpperLeft + LowerRight) * 0.5f;

    /// <summary>The axis-aligned box around the four corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(LowerLeft, UpperLeft), Vector2.Min(LowerRight, UpperRight));
            var max = Vector2.Max(Vector2.Max(LowerLeft, UpperLeft), Vector2.Max(LowerRight, UpperRight));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The point's place in the quad (0..1 on each axis inside it); false when the quad is degenerate.</summary>
    public bool TryGetUv(Vector2 point, out Vector2 uv)
    {
        var ex = LowerRight - LowerLeft;
        var ey = UpperLeft - LowerLeft;
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-9f) { uv = default; return false; }
        var d = point - LowerLeft;
        uv = new Vector2((d.X * ey.Y - d.Y * ey.X) / det, (ex.X * d.Y - ex.Y * d.X) / det);
        return true;
    }

    public bool Contains(Vector2 point)
        => TryGetUv(point, out var uv) && uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    /// <summary>The screen point at <paramref name="uv"/> of the quad.</summary>
    public Vector2 At(Vector2 uv) => LowerLeft + (LowerRight - LowerLeft) * uv.X + (UpperLeft - LowerLeft) * uv.Y;
}
