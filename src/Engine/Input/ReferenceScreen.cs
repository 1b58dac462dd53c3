using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// The portrait screen the game is laid out for (1080 × 1920, scaled as the game's canvases scale: width and
/// height matched halfway). Pointer positions reach the game in its pixels, centred on the window, so a drag or a
/// press means the same at any window size; the window's own pixels are only for hitting what is drawn.
/// </summary>
public static class ReferenceScreen
{
    public static readonly Vector2 Size = new(1080, 1920);
    /// <summary>The canvases' blend of width and height matching.</summary>
    public const float Match = 0.5f;

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels.</summary>
    public static float Scale(Vector2 screen) => Canvas.ComputeScaleFactor(screen, Size, Match);

    /// <summary>A window position (pixels, top-left origin) on the reference screen; the window's centre is the reference centre.</summary>
    public static Vector2 ToReference(Vector2 window, Vector2 screen)
        => (window - screen * 0.5f) / Scale(screen) + Size * 0.5f;

    /// <summary>A reference position in the window's pixels.</summary>
    public static Vector2 ToWindow(Vector2 reference, Vector2 screen)
        => (reference - Size * 0.5f) * Scale(screen) + screen * 0.5f;
}
