using System.Numerics;

namespace Shoal.Engine;

/// <summary>One mesh renderer a window camera drew: its world matrix and drawn colour at the time of the picture.</summary>
public sealed class SeenMesh
{
    internal SeenMesh(MeshRenderer renderer, Mesh mesh, Matrix4x4 transform, Rgba color, bool unlit, Vector3 center, float radius, float depth)
    {
        Unlit = unlit;
        Renderer = renderer;
        Mesh = mesh;
        Transform = transform;
        Color = color;
        BoundsCenter = center;
        BoundsRadius = radius;
        Depth = depth;
    }

    public MeshRenderer Renderer { get; }
    public Mesh Mesh { get; }
    public Matrix4x4 Transform { get; }
    /// <summary>The material colour drawn (lighting is not applied).</summary>
    public Rgba Color { get; }
    /// <summary>
    /// The texture drawn over the colour (a <see cref="RenderTexture"/> shows its camera's picture), or null; the
    /// colour returned by a hit is the colour's alone.
    /// </summary>
    public Texture? Texture { get; internal init; }
    /// <summary>Unlit meshes keep their colour in fog.</summary>
    public bool Unlit { get; }
    /// <summary>World-space bounding sphere.</summary>
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }
    /// <summary>Distance of the bounds' centre along the camera's forward axis.</summary>
    public float Depth { get; }

    /// <summary>
    /// Nearest distance along the ray at which it meets a triangle of the mesh, and the colour drawn there (the
    /// material colour times the mesh's vertex colours when it has them); false when it misses.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Rgba color)
    {
        distance = float.PositiveInfinity;
        color = Color;
        var toCenter = BoundsCenter - origin;
        float along = Vector3.Dot(toCenter, direction);
        if (toCenter.LengthSquared() - along * along > BoundsRadius * BoundsRadius) return false;
        var v = Mesh.Vertices;
        var idx = Mesh.Indices;
        int hit = -1;
        float hu = 0f, hw = 0f;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vector3.Transform(v[idx[i]], Transform);
            var b = Vector3.Transform(v[idx[i + 1]], Transform);
            var c = Vector3.Transform(v[idx[i + 2]], Transform);
            if (RayTriangle(origin, direction, a, b, c, out float t, out float u, out float w) && t < distance)
            {
                distance = t;
                (hit, hu, hw) = (i, u, w);
            }
        }
        if (hit < 0) return false;
        if (Mesh.Colors is { } colors && colors.Length == v.Length)
        {
            var c = colors[idx[hit]].ToVector4() * (1f - hu - hw) + colors[idx[hit + 1]].ToVector4() * hu + colors[idx[hit + 2]].ToVector4() * hw;
            color = new Rgba(Color.R * c.X, Color.G * c.Y, Color.B * c.Z, Color.A * c.W);
        }
        return true;
    }

    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float w)
    {
        t = u = w = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0f;
    }

    public override string ToString() => $"{Renderer.Name} {Color}";
}
