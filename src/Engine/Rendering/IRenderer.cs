namespace Shoal.Engine;

/// <summary>The window's drawing back end. The headless host has none: nothing is drawn or read back.</summary>
public interface IRenderer
{
    /// <summary>
    /// Draws the world once per frame, after LateUpdate and the frame's UI layout: what
    /// <see cref="World.BuildDrawList()"/> lists, camera by camera in its order, each into its target texture or
    /// the window, then the screen-space UI.
    /// </summary>
    void Render(World world);

    /// <summary>Renders one camera now (<see cref="World.BuildDrawList(Camera)"/>), into its target texture (or the window when it has none), whether or not it is enabled.</summary>
    void RenderCamera(Camera camera) { }

    /// <summary>
    /// Copies all pixels of <paramref name="source"/> into <paramref name="destination"/> (same size, RGB24 or
    /// RGBA32) with row 0 at the bottom, as <see cref="Texture2D"/> stores them. Does not call Apply.
    /// Returns false when nothing could be read; the destination is then left as it was.
    /// </summary>
    bool ReadPixels(RenderTexture source, Texture2D destination) => false;
}
