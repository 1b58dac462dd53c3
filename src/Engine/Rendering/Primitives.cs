using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Procedural flat-shaded meshes, centred on the origin, fronts facing outward. Each call builds a new mesh:
/// build one per look and share it between renderers.
/// </summary>
public static class Primitives
{
    /// <summary>A cube with edges of <paramref name="size"/>.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box of the given edge lengths.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size)); RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 x = new(h.X, 0, 0), y = new(0, h.Y, 0), z = new(0, 0, h.Z);
        // each pair (u, v) has cross(u, v) pointing out of its face
        b.AddFlatQuad(x, y, z);
        b.AddFlatQuad(-x, z, y);
        b.AddFlatQuad(y, z, x);
        b.AddFlatQuad(-y, x, z);
        b.AddFlatQuad(z, x, y);
        b.AddFlatQuad(-z, y, x);
        return b.Build("Box");
    }

    /// <summary>A UV sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        RequirePositive(radius, nameof(radius));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        var b = new MeshBuilder();
        for (int i = 0; i < rings; i++)
        for (int j = 0; j < segments; j++)
        {
            var p00 = Point(i, j); var p01 = Point(i, j + 1);
            var p10 = Point(i + 1, j); var p11 = Point(i + 1, j + 1);
            // at the poles one side of the band collapses: AddFlatTriangle skips that half
            b.AddFlatTriangleFacingAway(p00, p01, p11, Vector3.Zero);
            b.AddFlatTriangleFacingAway(p00, p11, p10, Vector3.Zero);
        }
        return b.Build("Sphere");

        Vector3 Point(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings;
            float phi = 2f * MathF.PI * (seg % segments) / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
    }

    /// <summary>A closed cylinder along Y, from −height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
        => Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone along Y: its base at −height/2, its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12)
        => Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>
    /// A flat rectangle in the XY plane facing −Z (toward a camera that looks along +Z at it), textured upright and
    /// unmirrored for that camera: UV (0, 0) at its lower left corner (−X, −Y), (1, 1) at its upper right.
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        RequirePositive(width, nameof(width)); RequirePositive(height, nameof(height));
        var b = new MeshBuilder();
        b.AddFlatQuad(Vector3.Zero, new Vector3(0, height * 0.5f, 0), new Vector3(width * 0.5f, 0, 0));
        var mesh = b.Build("Quad");
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2(v[i].X / width + 0.5f, v[i].Y / height + 0.5f);
        mesh.Uv = uv;
        return mesh;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y (a floor).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        RequirePositive(width, nameof(width)); RequirePositive(depth, nameof(depth));
        var b = new MeshBuilder();
        b.AddFlatQuad(Vector3.Zero, new Vector3(0, 0, depth * 0.5f), new Vector3(width * 0.5f, 0, 0));
        return b.Build("Plane");
    }

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        RequirePositive(bottomRadius, nameof(bottomRadius)); RequirePositive(height, nameof(height));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, $"A {name.ToLowerInvariant()} needs at least 3 segments.");
        float h = height * 0.5f;
        var top = new Vector3(0, h, 0);
        var bottom = new Vector3(0, -h, 0);
        var b = new MeshBuilder();
        for (int j = 0; j < segments; j++)
        {
            var d0 = Direction(j); var d1 = Direction(j + 1);
            var b0 = bottom + d0 * bottomRadius; var b1 = bottom + d1 * bottomRadius;
            var t0 = top + d0 * topRadius; var t1 = top + d1 * topRadius;
            b.AddFlatTriangleFacingAway(bottom, b0, b1, Vector3.Zero);
            b.AddFlatTriangleFacingAway(b0, b1, t1, Vector3.Zero);
            b.AddFlatTriangleFacingAway(b0, t1, t0, Vector3.Zero);  // skipped for a cone's tip
            b.AddFlatTriangleFacingAway(top, t0, t1, Vector3.Zero);  // likewise
        }
        return b.Build(name);

        Vector3 Direction(int seg)
        {
            float phi = 2f * MathF.PI * (seg % segments) / segments;
            return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
        }
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Primitive sizes must be positive and finite.");
    }
}
