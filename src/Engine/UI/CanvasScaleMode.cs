namespace Shoal.Engine;

public enum CanvasScaleMode
{
    /// <summary>Scale follows the window against the reference resolution (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
    /// <summary>Scale is <see cref="Canvas.ConstantScaleFactor"/> whatever the window size.</summary>
    ConstantPixelSize,
}
