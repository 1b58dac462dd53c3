using System.Numerics;

namespace Shoal.Engine;

/// <summary>A camera that drew into the window in a recorded picture, with the meshes it drew.</summary>
public sealed class SeenCamera
{
    internal SeenCamera(CameraDrawList list)
    {
        Camera = list.Camera;
        View = list.View;
        Width = list.Width;
        Height = list.Height;
        ClearFlags = list.Camera.ClearFlags;
        ClearColor = list.Camera.ClearColor;
        Atmosphere = list.Camera.Atmosphere;
    }

    public Camera Camera { get; }
    public CameraMatrices View { get; }
    public int Width { get; }
    public int Height { get; }
    public CameraClearFlags ClearFlags { get; }
    public Rgba ClearColor { get; }
    public Atmosphere? Atmosphere { get; }
    /// <summary>Opaque then see-through, as drawn.</summary>
    public IReadOnlyList<SeenMesh> Meshes => MeshList;
    internal List<SeenMesh> MeshList { get; } = new();
    /// <summary>World-space UI graphics, in drawing order, with their depth from the camera.</summary>
    internal List<(SeenGraphic Graphic, float Depth)> WorldUiList { get; } = new();

    /// <summary>A world point in the picture (pixels, top-left origin, y down).</summary>
    public Vector2 Project(Vector3 world)
    {
        var d = world - View.Position;
        float z = MathF.Max(1e-6f, Vector3.Dot(d, View.Forward));
        float x = Vector3.Dot(d, View.Right) / (z * View.TanX);
        float y = Vector3.Dot(d, View.Up) / (z * View.TanY);
        return new Vector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
    }

    /// <summary>What the camera clears to in a view direction: its atmosphere's backdrop, else its clear colour.</summary>
    internal Rgba ClearColorToward(Vector3 direction) => (Atmosphere?.Backdrop(direction.Y) ?? ClearColor).WithAlpha(1f);

    /// <summary>A lit surface's colour at a distance, faded into the backdrop by the atmosphere's fog.</summary>
    internal Rgba Fogged(Rgba color, Vector3 direction, float distance)
    {
        if (Atmosphere is not { } a) return color;
        var fogged = Rgba.Lerp(color, a.Backdrop(direction.Y), a.FogAmount(distance));
        return fogged.WithAlpha(color.A);
    }

    /// <summary>The unit direction from the camera through a pixel.</summary>
    public Vector3 RayThrough(Vector2 pixel)
    {
        float x = pixel.X / Width * 2f - 1f, y = 1f - pixel.Y / Height * 2f;
        return Vector3.Normalize(View.Forward + View.Right * (x * View.TanX) + View.Up * (y * View.TanY));
    }
}
