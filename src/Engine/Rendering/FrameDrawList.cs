using System.Runtime.InteropServices;

namespace Shoal.Engine;

/// <summary>
/// What a world's frame draws: every enabled camera's <see cref="CameraDrawList"/>, those with a
/// <see cref="Camera.TargetTexture"/> first (so surfaces can show their pictures of the same frame), each group by
/// <see cref="Camera.Depth"/> (lower first; equal depths in the order the cameras were enabled), then the screen-space UI over the window,
/// back to front. Built by <see cref="World.BuildDrawList()"/>; owned and reused by the world.
/// </summary>
public sealed class FrameDrawList
{
    internal readonly List<CameraDrawList> CameraList = new();
    internal readonly List<UiDraw> OverlayList = new();

    public ReadOnlySpan<CameraDrawList> Cameras => CollectionsMarshal.AsSpan(CameraList);
    /// <summary>Graphics of screen-space canvases, back to front.</summary>
    public ReadOnlySpan<UiDraw> Overlay => CollectionsMarshal.AsSpan(OverlayList);
    /// <summary>The window's size in pixels when the list was built.</summary>
    public System.Numerics.Vector2 ScreenSize { get; internal set; }
}
