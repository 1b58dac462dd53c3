using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The player fish's two meshes, nose toward +Z: a six-sided body with eyes and a dorsal fin, and a forked tail fin
/// whose root is its origin (so a tail node beats it about its joint). About 60 triangles in all.
/// </summary>
public static class FishMeshes
{
    /// <summary>Where the tail joins the body, in body coordinates.</summary>
    public static readonly Vector3 TailJoint = new(0f, 0.005f, -0.235f);

    private static readonly Vector3 Nose = new(0f, -0.01f, 0.42f);
    private static readonly Vector3 Root = new(0f, 0.005f, -0.26f);

    // cross-sections from head to tail: (z, half width, half height, centre height)
    private static readonly Vector4[] Rings =
    {
        new(0.29f, 0.1f, 0.15f, 0.0f),
        new(0.19f, 0.135f, 0.2f, 0.01f),
        new(0.05f, 0.14f, 0.21f, 0.01f),
        new(-0.06f, 0.115f, 0.17f, 0.008f),
        new(-0.15f, 0.075f, 0.11f, 0.005f),
    };

    public static Mesh Body(FishLook look)
    {
        var b = new MeshBuilder();
        var inside = new Vector3(0, 0, 0.05f);
        var first = Ring(0);
        var last = Ring(Rings.Length - 1);
        for (int k = 0; k < 6; k++)
        {
            Face(b, look, 0, Nose, first[k], first[(k + 1) % 6], inside);
            Face(b, look, Rings.Length, Root, last[(k + 1) % 6], last[k], inside);
        }
        for (int s = 0; s + 1 < Rings.Length; s++)
        {
            var front = Ring(s);
            var back = Ring(s + 1);
            for (int k = 0; k < 6; k++)
            {
                int n = (k + 1) % 6;
                Face(b, look, s + 1, front[k], back[k], back[n], inside);
                Face(b, look, s + 1, front[k], back[n], front[n], inside);
            }
        }

        // dorsal fin: thin, one face each way
        b.Color = look.Fin;
        var finFront = new Vector3(0, 0.2f, 0.13f);
        var finTip = new Vector3(0, 0.33f, -0.07f);
        var finBack = new Vector3(0, 0.12f, -0.12f);
        b.AddFlatTriangle(finFront, finTip, finBack);
        b.AddFlatTriangle(finFront, finBack, finTip);

        for (int side = -1; side <= 1; side += 2) Eye(b, side);
        return b.Build("Fish body " + look.Name);
    }

    public static Mesh Tail(FishLook look)
    {
        var b = new MeshBuilder();
        var root = Vector3.Zero;
        var upper = new Vector3(0, 0.2f, -0.24f);
        var notch = new Vector3(0, 0.01f, -0.14f);
        var lower = new Vector3(0, -0.17f, -0.22f);
        var upperEdge = new Vector3(0, 0.13f, -0.215f);
        var lowerEdge = new Vector3(0, -0.11f, -0.2f);
        b.Color = look.Fin;
        DoubleSided(b, root, upperEdge, notch);
        DoubleSided(b, root, notch, lowerEdge);
        // the outer lobes in the edge colour
        b.Color = look.FinEdge;
        DoubleSided(b, upperEdge, upper, notch);
        DoubleSided(b, notch, lower, lowerEdge);
        return b.Build("Fish tail " + look.Name);
    }

    private static void DoubleSided(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d)
    {
        b.AddFlatTriangle(a, c, d);
        b.AddFlatTriangle(a, d, c);
    }

    private static Vector3[] Ring(int i)
    {
        var r = Rings[i];
        float z = r.X, w = r.Y, h = r.Z, y = r.W;
        return new[]
        {
            new Vector3(0, y + h, z),
            new Vector3(w, y + 0.45f * h, z),
            new Vector3(w, y - 0.45f * h, z),
            new Vector3(0, y - h, z),
            new Vector3(-w, y - 0.45f * h, z),
            new Vector3(-w, y + 0.45f * h, z),
        };
    }

    /// <summary>A body face in its segment's colour: belly faces paler, bands white where the look has them.</summary>
    private static void Face(MeshBuilder b, FishLook look, int segment, Vector3 p, Vector3 q, Vector3 r, Vector3 inside)
    {
        bool belly = (p.Y + q.Y + r.Y) / 3f < -0.04f;
        bool band = look.Banded && segment is 1 or 3;
        b.Color = band ? look.Band : belly ? look.Belly : look.Body;
        b.AddFlatTriangleFacingAway(p, q, r, inside);
    }

    /// <summary>A white eye with a dark pupil and a glint, lying on the side face of the head just proud of it.</summary>
    private static void Eye(MeshBuilder b, int side)
    {
        var ring = Ring(0);
        // the head's side face: nose and the ring's two side corners
        var upper = side > 0 ? ring[1] : ring[5];
        var lower = side > 0 ? ring[2] : ring[4];
        var normal = Vector3.Normalize(Vector3.Cross(upper - Nose, lower - Nose));
        if (normal.X * side < 0) normal = -normal;
        var u = Vector3.Normalize(upper - lower);
        // high on the head, so that the eyes show from the camera above and behind the school
        var centre = Nose + 0.64f * ((upper + lower) / 2f - Nose) + u * 0.022f;
        var v = Vector3.Cross(normal, u);   // cross(u, v) is the normal: the quads face outward
        b.Color = Rgba.White;
        b.AddFlatQuad(centre + normal * 0.003f, u * 0.04f, v * 0.04f);
        b.Color = Rgba.FromHex("#101820");
        var pupil = centre + normal * 0.006f + v * 0.008f;
        b.AddFlatQuad(pupil, u * 0.025f, v * 0.025f);
    }

}
