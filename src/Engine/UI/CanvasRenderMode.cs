namespace Shoal.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene; covers the window; receives pointer events.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel placed by its transform in the 3D scene (bars over actors); receives no pointer events.</summary>
    WorldSpace,
}
