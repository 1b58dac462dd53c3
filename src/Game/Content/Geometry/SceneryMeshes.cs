using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The scenery's meshes, each on its base at the origin, facing +Z: three swaying blades of seaweed about 2.6 units
/// tall, a low boulder about 2 across and a branching coral about 2 tall. Few triangles each, built once and shared
/// by every copy of a kind, so that each kind is drawn in one batch.
/// </summary>
public static class SceneryMeshes
{
    private static readonly Lazy<Mesh> SeaweedMesh = new(BuildSeaweed);
    private static readonly Lazy<Mesh> RockMesh = new(BuildRock);
    private static readonly Lazy<Mesh> CoralMesh = new(BuildCoral);

    public static Mesh Seaweed => SeaweedMesh.Value;
    public static Mesh Rock => RockMesh.Value;
    public static Mesh Coral => CoralMesh.Value;

    /// <summary>Three bent, tapering blades, each face both ways: 48 triangles.</summary>
    private static Mesh BuildSeaweed()
    {
        var b = new MeshBuilder();
        var green = new Rgba(0.22f, 0.62f, 0.32f);
        var tip = new Rgba(0.55f, 0.82f, 0.36f);
        for (int blade = 0; blade < 3; blade++)
        {
            float yaw = blade * 2.1f + 0.4f;
            var across = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
            var lean = new Vector3(-across.Z, 0f, across.X);
            float height = 2.6f - 0.45f * blade;
            var offset = across * (0.25f * (blade - 1));
            const int segments = 4;
            for (int s = 0; s < segments; s++)
            {
                float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
                Vector3 Spine(float t) => offset + new Vector3(0, t * height, 0) + lean * (0.5f * t * t) + across * (0.15f * MathF.Sin(t * 5f + blade));
                float w0 = 0.28f * (1f - t0) + 0.03f, w1 = 0.28f * (1f - t1) + 0.03f;
                var a = Spine(t0) - across * w0; var c = Spine(t0) + across * w0;
                var d = Spine(t1) + across * w1; var e = Spine(t1) - across * w1;
                b.Color = Mix(green, tip, t1);
                b.AddFlatQuad(a, c, d, e);
                b.AddFlatQuad(a, e, d, c);
            }
        }
        return b.Build("Seaweed");
    }

    /// <summary>A squat, lumpy boulder: a flattened icosahedron with fixed dents, 20 triangles.</summary>
    private static Mesh BuildRock()
    {
        float p = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        ];
        float[] dent = [1f, 0.85f, 1.05f, 0.9f, 0.95f, 1.1f, 0.8f, 1f, 0.92f, 1.08f, 0.97f, 0.86f];
        for (int i = 0; i < v.Length; i++)
        {
            var n = Vector3.Normalize(v[i]) * dent[i];
            v[i] = new Vector3(n.X * 1.1f, n.Y * 0.62f + 0.35f, n.Z * 0.95f);
        }
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new MeshBuilder();
        var inside = new Vector3(0, 0.35f, 0);
        var stone = new Rgba(0.47f, 0.5f, 0.52f);
        var moss = new Rgba(0.4f, 0.55f, 0.45f);
        for (int i = 0; i < f.Length; i += 3)
        {
            var a = v[f[i]]; var c = v[f[i + 1]]; var d = v[f[i + 2]];
            b.Color = (a.Y + c.Y + d.Y) / 3f > 0.55f ? moss : stone;
            b.AddFlatTriangleFacingAway(a, c, d, inside);
        }
        return b.Build("Rock");
    }

    /// <summary>A trunk and four branches, each a tapered four-sided spike: 40 triangles, coral pink to a pale tip.</summary>
    private static Mesh BuildCoral()
    {
        var b = new MeshBuilder();
        var body = new Rgba(0.95f, 0.42f, 0.5f);
        var tip = new Rgba(1f, 0.78f, 0.7f);
        Spike(b, Vector3.Zero, new Vector3(0, 1.3f, 0), 0.24f, body, tip);
        Spike(b, new Vector3(0, 0.6f, 0), new Vector3(0.75f, 1.6f, 0.1f), 0.16f, body, tip);
        Spike(b, new Vector3(0, 0.5f, 0), new Vector3(-0.6f, 1.5f, 0.35f), 0.15f, body, tip);
        Spike(b, new Vector3(0, 0.8f, 0), new Vector3(0.1f, 2.05f, -0.55f), 0.14f, body, tip);
        Spike(b, new Vector3(0, 0.3f, 0), new Vector3(-0.35f, 1f, -0.6f), 0.13f, body, tip);
        return b.Build("Coral");
    }

    private static void Spike(MeshBuilder b, Vector3 from, Vector3 to, float radius, Rgba body, Rgba tip)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var other = Vector3.Cross(axis, side);
        var ring = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            ring[i] = from + (side * MathF.Cos(a) + other * MathF.Sin(a)) * radius;
        }
        var mid = from + (to - from) * 0.6f;
        var upper = new Vector3[4];
        for (int i = 0; i < 4; i++) upper[i] = mid + (ring[i] - from) * 0.55f;
        var inside = from + (to - from) * 0.4f;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            b.Color = body;
            b.AddFlatTriangleFacingAway(ring[i], ring[j], upper[j], inside);
            b.AddFlatTriangleFacingAway(ring[i], upper[j], upper[i], inside);
            b.Color = tip;
            b.AddFlatTriangleFacingAway(upper[i], upper[j], to, mid);
        }
        // no caps: the base sits in the sand, and the spikes close at their tips
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
