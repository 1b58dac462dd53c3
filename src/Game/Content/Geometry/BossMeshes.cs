using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The boss's meshes: a big low-poly shark, nose toward +Z, in three parts (the body with its fins, eyes and upper
/// teeth, the lower jaw that drops on every bite, the sweeping tail), each coloured in its vertices.
/// </summary>
public static class BossMeshes
{
    public static readonly Rgba Back = Rgba.FromHex("#4B2A7B");
    public static readonly Rgba Flank = Rgba.FromHex("#7A4CC2");
    public static readonly Rgba Belly = Rgba.FromHex("#E9DDF5");
    public static readonly Rgba Mouth = Rgba.FromHex("#8E1B2E");
    public static readonly Rgba Tooth = Rgba.FromHex("#FFFFF4");
    public static readonly Rgba Eye = Rgba.FromHex("#FFD23F");
    public static readonly Rgba Pupil = Rgba.FromHex("#140A1E");

    // body cross-sections from the snout back: (z, half width, half height, centre height)
    private static readonly Vector4[] Rings =
    {
        new(2.75f, 0.38f, 0.28f, 0.22f),
        new(2.2f, 0.72f, 0.5f, 0.2f),
        new(1.3f, 1.0f, 0.78f, 0.12f),
        new(0.2f, 1.08f, 0.9f, 0.05f),
        new(-0.9f, 0.86f, 0.72f, 0.05f),
        new(-2.0f, 0.45f, 0.42f, 0.1f),
        new(-2.6f, 0.22f, 0.24f, 0.12f),
    };

    private static readonly Vector3 Snout = new(0f, 0.18f, 3.2f);
    /// <summary>Where the tail fin joins the body: the origin of <see cref="Tail"/>.</summary>
    public static readonly Vector3 TailRoot = new(0f, 0.13f, -2.95f);
    /// <summary>Where the lower jaw hinges under the head: the origin of <see cref="Jaw"/>.</summary>
    public static readonly Vector3 JawHinge = new(0f, -0.72f, 1.2f);

    private static Vector3[] Ring(int i)
    {
        var r = Rings[i];
        var ring = new Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            ring[k] = new Vector3(r.Y * MathF.Sin(a), r.W + r.Z * MathF.Cos(a), r.X);
        }
        return ring;
    }

    /// <summary>A face coloured by its height on the body: dark back, purple flanks, pale belly.</summary>
    private static void BodyFace(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 inside)
    {
        float y = (p.Y + q.Y + r.Y) / 3f - inside.Y;
        b.Color = y > 0.45f ? Back : y > -0.2f ? Flank : Belly;
        b.AddFlatTriangleFacingAway(p, q, r, inside);
    }

    public static Mesh Body()
    {
        var b = new MeshBuilder();
        var inside = new Vector3(0f, 0.1f, 0.2f);
        var first = Ring(0);
        var last = Ring(Rings.Length - 1);
        for (int k = 0; k < 8; k++)
        {
            BodyFace(b, Snout, first[k], first[(k + 1) % 8], inside);
            BodyFace(b, TailRoot, last[(k + 1) % 8], last[k], inside);
        }
        for (int s = 0; s + 1 < Rings.Length; s++)
        {
            var front = Ring(s);
            var back = Ring(s + 1);
            for (int k = 0; k < 8; k++)
            {
                int n = (k + 1) % 8;
                BodyFace(b, front[k], back[k], back[n], inside);
                BodyFace(b, front[k], back[n], front[n], inside);
            }
        }

        // the mouth's roof under the snout, dark red, with a row of teeth hanging from its rim
        b.Color = Mouth;
        var roofBack = new Vector3(0f, -0.72f, 1.3f);
        var roofLeft = new Vector3(-0.8f, -0.64f, 1.45f);
        var roofRight = new Vector3(0.8f, -0.64f, 1.45f);
        var roofTip = new Vector3(0f, -0.12f, 2.95f);
        DoubleSided(b, roofBack, roofRight, roofTip);
        DoubleSided(b, roofBack, roofTip, roofLeft);
        Teeth(b, roofLeft, roofTip, roofRight, down: true);

        // dorsal fin, tall and swept back; two pectoral fins spread low to the sides
        b.Color = Back;
        DoubleSided(b, new Vector3(0f, 0.85f, 0.75f), new Vector3(0f, 2.05f, -0.35f), new Vector3(0f, 0.78f, -0.55f));
        b.Color = Flank;
        for (int side = -1; side <= 1; side += 2)
        {
            DoubleSided(b, new Vector3(0.85f * side, -0.35f, 0.95f), new Vector3(2.0f * side, -0.95f, -0.1f), new Vector3(0.8f * side, -0.4f, 0.1f));
            // gill slits: three dark strokes behind the eye
            b.Color = Back;
            for (int g = 0; g < 3; g++)
            {
                float z = 1.05f - 0.22f * g;
                var c = new Vector3(1.0f * side + 0.02f * side, 0.05f, z);
                b.AddFlatQuad(c, new Vector3(0f, 0.28f, 0f), new Vector3(0f, 0f, 0.04f * side));
            }
            b.Color = Flank;
            EyeOn(b, side);
        }
        return b.Build("Boss body");
    }

    /// <summary>A yellow eye with a slit pupil and a heavy brow, on the side of the head.</summary>
    private static void EyeOn(MeshBuilder b, int side)
    {
        var centre = new Vector3(0.64f * side, 0.42f, 2.05f);
        var normal = Vector3.Normalize(new Vector3(side, 0.35f, 0.35f));
        var u = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY)) * side;
        var v = Vector3.Cross(u, normal);
        if (Vector3.Dot(Vector3.Cross(u, v), normal) < 0) v = -v;
        b.Color = Eye;
        b.AddFlatQuad(centre + normal * 0.04f, u * 0.17f, v * 0.11f);
        b.Color = Pupil;
        b.AddFlatQuad(centre + normal * 0.06f, u * 0.035f, v * 0.1f);
        // the brow: a dark wedge over the eye, slanting down toward the snout
        b.Color = Back;
        var browBack = centre + normal * 0.07f + new Vector3(0f, 0.16f, -0.2f);
        var browFront = centre + normal * 0.07f + new Vector3(0f, 0.04f, 0.22f);
        DoubleSided(b, browBack, browFront, browBack + new Vector3(0f, 0.1f, 0.05f));
    }

    /// <summary>White teeth along the edges a–tip–c, pointing down (upper jaw) or up (lower jaw).</summary>
    private static void Teeth(MeshBuilder b, Vector3 a, Vector3 tip, Vector3 c, bool down)
    {
        b.Color = Tooth;
        float dir = down ? -1f : 1f;
        const int perSide = 5;
        for (int side = 0; side < 2; side++)
        {
            var from = side == 0 ? a : c;
            for (int i = 0; i < perSide; i++)
            {
                var p0 = Vector3.Lerp(from, tip, i / (float)perSide);
                var p1 = Vector3.Lerp(from, tip, (i + 1) / (float)perSide);
                var point = (p0 + p1) / 2f + new Vector3(0f, dir * 0.22f, 0f);
                DoubleSided(b, p0, p1, point);
            }
        }
    }

    /// <summary>The lower jaw, its origin at the hinge: a wedge under the head, red inside, with teeth along its rim.</summary>
    public static Mesh Jaw()
    {
        var b = new MeshBuilder();
        // rim corners relative to the hinge
        var backLeft = new Vector3(-0.8f, 0.08f, 0.25f);
        var backRight = new Vector3(0.8f, 0.08f, 0.25f);
        var tip = new Vector3(0f, 0.6f, 1.75f);
        var chin = new Vector3(0f, -0.35f, 0.8f);
        var hinge = new Vector3(0f, -0.15f, -0.1f);
        var inside = new Vector3(0f, -0.05f, 0.6f);
        b.Color = Mouth;
        DoubleSided(b, backLeft, tip, backRight);
        b.Color = Belly;
        b.AddFlatTriangleFacingAway(backLeft, chin, tip, inside);
        b.AddFlatTriangleFacingAway(backRight, tip, chin, inside);
        b.AddFlatTriangleFacingAway(backLeft, hinge, chin, inside);
        b.AddFlatTriangleFacingAway(backRight, chin, hinge, inside);
        b.Color = Flank;
        b.AddFlatTriangleFacingAway(backLeft, backRight, hinge, inside);
        Teeth(b, backLeft, tip, backRight, down: false);
        return b.Build("Boss jaw");
    }

    /// <summary>The tail fin, its origin at the tail root: a crescent with the upper lobe longer.</summary>
    public static Mesh Tail()
    {
        var b = new MeshBuilder();
        var root = Vector3.Zero;
        var upper = new Vector3(0f, 1.55f, -1.15f);
        var notch = new Vector3(0f, 0.05f, -0.55f);
        var lower = new Vector3(0f, -0.95f, -0.8f);
        b.Color = Flank;
        DoubleSided(b, root, new Vector3(0f, 0.3f, -0.1f), upper);
        DoubleSided(b, root, upper, notch);
        b.Color = Back;
        DoubleSided(b, root, notch, lower);
        DoubleSided(b, root, lower, new Vector3(0f, -0.25f, -0.1f));
        return b.Build("Boss tail");
    }

    private static void DoubleSided(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d)
    {
        b.AddFlatTriangle(a, c, d);
        b.AddFlatTriangle(a, d, c);
    }
}
