namespace Shoal.Engine.Tests.Window;

/// <summary>Scene pieces and pixel reading for window tests. Picture coordinates are from the top left, like screen points.</summary>
internal static class Picture
{
    /// <summary>A camera at the origin looking along +Z into a new render texture.</summary>
    public static Camera Camera(int width, int height, Rgba clear, string name = "Camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.ClearColor = clear;
        camera.FieldOfView = 60f;
        camera.TargetTexture = new RenderTexture(width, height, name + " picture");
        return camera;
    }

    /// <summary>A square facing the camera (−Z), unlit so it reads back as exactly its colour.</summary>
    public static MeshRenderer Square(Vector3 center, float size, Rgba color, bool unlit = true, Mesh? mesh = null)
    {
        var r = new SceneObject("Square").AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Quad(size, size);
        r.SharedMaterial = new Material("Square", color) { Unlit = unlit };
        r.Transform.Position = center;
        return r;
    }

    /// <summary>Reads a camera's render texture, as drawn so far, into a new texture.</summary>
    public static Texture2D Read(Camera camera, TextureFormat format = TextureFormat.RGBA32)
    {
        var rt = camera.TargetTexture!;
        var texture = new Texture2D(rt.Width, rt.Height, format) { Name = "read back" };
        if (!texture.ReadPixels(rt)) throw new InvalidOperationException("Nothing was read back.");
        return texture;
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public static Rgba At(Texture2D t, int x, int y) => t.GetPixel(x, t.Height - 1 - y);

    public static Rgba At(Texture2D t, Vector3 screenPoint) => At(t, (int)screenPoint.X, (int)screenPoint.Y);

    /// <summary>The box (from the top left, inclusive) around every pixel close to <paramref name="color"/>, and their count.</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY, int Count) Find(Texture2D t, Rgba color, float tolerance = 0.06f)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++)
        {
            if (!Near(At(t, x, y), color, tolerance)) continue;
            count++;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        return (minX, minY, maxX, maxY, count);
    }

    public static bool Near(Rgba a, Rgba b, float tolerance = 0.06f)
        => MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>How many pixels differ by more than <paramref name="tolerance"/> in some channel.</summary>
    public static int Differences(Texture2D a, Texture2D b, float tolerance)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
            if (!Near(a.GetPixel(x, y), b.GetPixel(x, y), tolerance)) n++;
        return n;
    }
}
