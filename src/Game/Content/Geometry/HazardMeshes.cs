using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The obstacles' meshes, each standing on its base at the origin and facing the oncoming school (−Z): a few dozen
/// flat-shaded triangles with the colours in the vertices.
/// </summary>
public static class HazardMeshes
{
    /// <summary>Where the clam's upper shell hinges, at the back of the lower one.</summary>
    public static readonly Vector3 ClamHinge = new(0, 0.4f, 0.85f);

    private static readonly Rgba BlockBody = Rgba.FromHex("#B8483A");
    private static readonly Rgba BlockTop = Rgba.FromHex("#E0765C");
    private static readonly Rgba Spike = Rgba.FromHex("#FFE2B8");
    private static readonly Rgba MineBody = Rgba.FromHex("#3A3F4B");
    private static readonly Rgba MineBand = Rgba.FromHex("#E23B3B");
    private static readonly Rgba MineHorn = Rgba.FromHex("#FFC93C");
    private static readonly Rgba Chain = Rgba.FromHex("#2A2E36");
    private static readonly Rgba ShellOut = Rgba.FromHex("#9D6BD8");
    private static readonly Rgba ShellRib = Rgba.FromHex("#C9A4F2");
    private static readonly Rgba ShellIn = Rgba.FromHex("#FFC2D4");
    private static readonly Rgba Pearl = Rgba.FromHex("#FFFFFF");
    private static readonly Rgba MirrorFrame = Rgba.FromHex("#E8B931");
    private static readonly Rgba MirrorGlass = Rgba.FromHex("#CFEFFF");

    /// <summary>A squat red block with pale spikes on its top and sides.</summary>
    public static Mesh Block()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Box(new Vector3(1.6f, 1.9f, 1.1f)), Matrix4x4.CreateTranslation(0, 0.95f, 0), BlockBody);
        b.Append(Primitives.Box(new Vector3(1.75f, 0.22f, 1.25f)), Matrix4x4.CreateTranslation(0, 1.95f, 0), BlockTop);
        var spike = Primitives.Cone(0.16f, 0.45f, 4);
        for (int i = -1; i <= 1; i++)
        {
            b.Append(spike, Matrix4x4.CreateTranslation(0.55f * i, 2.06f, 0), Spike);
            // side spikes point at the oncoming school (−Z) and sideways
            b.Append(spike, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0.5f * i, 1.0f + 0.45f * (i & 1), -0.55f), Spike);
        }
        b.Append(spike, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.8f, 1.1f, 0), Spike);
        b.Append(spike, Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0.8f, 1.1f, 0), Spike);
        return b.Build("Block");
    }

    /// <summary>A dark sea mine with a red band and yellow horns, on a chain down to the floor.</summary>
    public static Mesh Mine()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Sphere(0.6f, 8, 6), Matrix4x4.Identity, MineBody);
        b.Append(Primitives.Cylinder(0.62f, 0.16f, 8), Matrix4x4.Identity, MineBand);
        var horn = Primitives.Cone(0.1f, 0.3f, 4);
        Vector3[] directions =
        [
            Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Normalize(new Vector3(-1, 1, -1)),
        ];
        foreach (var d in directions)
            b.Append(horn, Matrix4x4.CreateTranslation(0, 0.5f, 0) * Align(d), MineHorn);
        // the chain hangs to the floor from the mine's lowest bob
        b.Append(Primitives.Box(new Vector3(0.07f, 1.6f, 0.07f)), Matrix4x4.CreateTranslation(0, -1.35f, 0), Chain);
        return b.Build("Mine");
    }

    /// <summary>The clam's lower shell, domed down under its hinge, with the pearl inside.</summary>
    public static Mesh ClamLower()
    {
        var lower = new MeshBuilder();
        Shell(lower, -1f);
        var b = new MeshBuilder();
        b.Append(lower.Build("ClamLowerShell"), Matrix4x4.CreateTranslation(ClamHinge), null);
        b.Append(Primitives.Sphere(0.3f, 8, 6), Matrix4x4.CreateTranslation(0, 0.55f, -0.1f), Pearl);
        return b.Build("ClamLower");
    }

    /// <summary>The clam's upper shell, its origin at the hinge, domed up.</summary>
    public static Mesh ClamUpper()
    {
        var upper = new MeshBuilder();
        Shell(upper, 1f);
        return upper.Build("ClamUpper");
    }

    /// <summary>A gold frame around a pane of glass with a few pale streaks.</summary>
    public static Mesh Mirror()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Box(new Vector3(0.2f, 2.9f, 0.25f)), Matrix4x4.CreateTranslation(-1.3f, 1.45f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(0.2f, 2.9f, 0.25f)), Matrix4x4.CreateTranslation(1.3f, 1.45f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.8f, 0.2f, 0.25f)), Matrix4x4.CreateTranslation(0, 2.9f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.8f, 0.2f, 0.25f)), Matrix4x4.CreateTranslation(0, 0.1f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.4f, 2.6f, 0.06f)), Matrix4x4.CreateTranslation(0, 1.5f, 0.02f), MirrorGlass);
        // a few pale streaks so the glass reads as glass
        b.Append(Primitives.Box(new Vector3(0.12f, 1.6f, 0.02f)), Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(-0.5f, 1.6f, -0.03f), Rgba.White);
        b.Append(Primitives.Box(new Vector3(0.06f, 1.0f, 0.02f)), Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(-0.15f, 1.8f, -0.03f), Rgba.White);
        return b.Build("Mirror");
    }

    /// <summary>
    /// A fluted fan-shaped half shell hinged at its origin, reaching 1.7 toward −Z and 2.4 across, domed up
    /// (<paramref name="sign"/> 1) or down (−1), pink inside: 42 triangles.
    /// </summary>
    private static void Shell(MeshBuilder b, float sign)
    {
        const int ribs = 7;
        var hinge = Vector3.Zero;
        Vector3 Rim(float a) => new(1.2f * MathF.Cos(a), 0f, -1.7f * MathF.Sin(a));
        var below = new Vector3(0, -2f * sign, -0.6f);
        var above = new Vector3(0, 2f * sign, -0.6f);
        for (int i = 0; i < ribs; i++)
        {
            float a0 = MathF.PI * i / ribs, a1 = MathF.PI * (i + 1) / ribs;
            var r0 = Rim(a0);
            var r1 = Rim(a1);
            var ridge = 0.8f * Rim(0.5f * (a0 + a1)) + new Vector3(0, 0.45f * sign, 0);
            b.Color = ShellOut;
            b.AddFlatTriangleFacingAway(hinge, r0, ridge, below);
            b.Color = ShellRib;
            b.AddFlatTriangleFacingAway(hinge, ridge, r1, below);
            b.Color = ShellOut;
            b.AddFlatTriangleFacingAway(r0, r1, ridge, below);
            // the pink inside, seen when the shell is open
            b.Color = ShellIn;
            b.AddFlatTriangleFacingAway(hinge, r0, r1, above);
        }
    }

    /// <summary>Turns +Y onto <paramref name="direction"/>.</summary>
    private static Matrix4x4 Align(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (axis.LengthSquared() < 1e-6f) return dot > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI);
        return Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
