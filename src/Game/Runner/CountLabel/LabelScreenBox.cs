using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>Where a world-space label quad lands on the screen, for the labels that give way to one another.</summary>
internal static class LabelScreenBox
{
    /// <summary>
    /// The screen box around the quad's four corners (a turned quad's box needs all four) and the nearest corner's
    /// depth; a depth of zero or less is behind the camera.
    /// </summary>
    public static Rect Of(Camera cam, Vector3 centre, Vector3 halfRight, Vector3 halfUp, out float depth)
    {
        var a = cam.WorldToScreenPoint(centre - halfRight - halfUp);
        var b = cam.WorldToScreenPoint(centre + halfRight - halfUp);
        var c = cam.WorldToScreenPoint(centre - halfRight + halfUp);
        var d = cam.WorldToScreenPoint(centre + halfRight + halfUp);
        depth = MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z));
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>True when two boxes share area; an empty box overlaps nothing.</summary>
    public static bool Overlap(Rect a, Rect b)
        => a.Width > 0f && b.Width > 0f && a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
