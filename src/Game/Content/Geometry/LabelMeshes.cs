using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>Flat backings for the labels that float in the scene.</summary>
public static class LabelMeshes
{
    /// <summary>A flat rounded bar in the XY plane facing +Z, for label backings.</summary>
    public static Mesh Pill(float width, float height)
    {
        var b = new MeshBuilder();
        float r = height / 2f;
        float half = width / 2f - r;
        const int steps = 8;
        var outline = new List<Vector3>();
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / steps;
            outline.Add(new Vector3(half + r * MathF.Cos(a), r * MathF.Sin(a), 0));
        }
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / steps;
            outline.Add(new Vector3(-half + r * MathF.Cos(a), r * MathF.Sin(a), 0));
        }
        var centre = Vector3.Zero;
        var front = new Vector3(0, 0, 1);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Count];
            b.AddFlatTriangleFacingAway(centre, a, c, centre - front);
        }
        return b.Build("Pill");
    }
}
