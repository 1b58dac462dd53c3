using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>The game's procedural low-poly meshes, built once and shared by every template.</summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> _fish = new(BuildFish);

    /// <summary>A fish about 0.75 units long, nose toward +Z: a diamond body, a tail fin and a dorsal fin.</summary>
    public static Mesh Fish => _fish.Value;

    private static Mesh BuildFish()
    {
        var b = new MeshBuilder();
        var nose = new Vector3(0, 0, 0.38f);
        var top = new Vector3(0, 0.15f, 0.06f);
        var bottom = new Vector3(0, -0.12f, 0.06f);
        var left = new Vector3(-0.16f, 0, 0.06f);
        var right = new Vector3(0.16f, 0, 0.06f);
        var tail = new Vector3(0, 0.01f, -0.22f);
        var inside = new Vector3(0, 0, 0.05f);
        Vector3[] ring = { top, right, bottom, left };
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % 4];
            b.AddFlatTriangleFacingAway(nose, a, c, inside);
            b.AddFlatTriangleFacingAway(tail, c, a, inside);
        }
        // fins are thin: one face each way so they show from both sides
        var finTop = new Vector3(0, 0.17f, -0.4f);
        var finBottom = new Vector3(0, -0.13f, -0.4f);
        b.AddFlatTriangle(tail, finTop, finBottom);
        b.AddFlatTriangle(tail, finBottom, finTop);
        var dorsalFront = new Vector3(0, 0.13f, 0.08f);
        var dorsalTip = new Vector3(0, 0.24f, -0.08f);
        var dorsalBack = new Vector3(0, 0.09f, -0.1f);
        b.AddFlatTriangle(dorsalFront, dorsalTip, dorsalBack);
        b.AddFlatTriangle(dorsalFront, dorsalBack, dorsalTip);
        return b.Build("Fish");
    }
}
