using System.Numerics;

namespace Shoal.Engine.Raylib;

/// <summary>An outline is the text drawn in the outline colour at these unit offsets (times its width), under the text.</summary>
internal static class OutlineOffsets
{
    private const float D = 0.70710677f;

    public static readonly Vector2[] Unit = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(D, D), new(-D, D), new(D, -D), new(-D, -D)];
}
