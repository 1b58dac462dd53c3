using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The obstacles' meshes, each standing on its base at the origin (the mine on its ball's centre) and facing the
/// oncoming school (−Z): a few dozen to a few hundred flat-shaded triangles with the colours in the vertices.
/// </summary>
public static class HazardMeshes
{
    /// <summary>Where the clam's upper shell hinges, at the back of the lower one.</summary>
    public static readonly Vector3 ClamHinge = new(0, 0.4f, 0.85f);

    private static readonly Rgba BlockBody = Rgba.FromHex("#B8483A");
    private static readonly Rgba BlockTop = Rgba.FromHex("#E0765C");
    private static readonly Rgba Spike = Rgba.FromHex("#FFE2B8");
    private static readonly Rgba MineBody = Rgba.FromHex("#2F3541");
    private static readonly Rgba MineSheen = Rgba.FromHex("#566173");
    private static readonly Rgba MineGlint = Rgba.FromHex("#A9B6C8");
    private static readonly Rgba MineHornStem = Rgba.FromHex("#3D4554");
    private static readonly Rgba MineHornTip = Rgba.FromHex("#D5DCE6");
    // the glint faces up, right and toward the oncoming school, where the scene's light comes from
    private static readonly Vector3 MineSheenToward = Vector3.Normalize(new Vector3(0.35f, 0.8f, -0.5f));
    private static readonly Rgba ChainIron = Rgba.FromHex("#2A2E36");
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

    /// <summary>Radius of the mine's ball; its horns stand out past it.</summary>
    public const float MineRadius = 0.55f;
    /// <summary>Where the mine's lamp sits on top of its ball.</summary>
    public static readonly Vector3 MineLampAt = new(0, MineRadius + 0.1f, 0);

    /// <summary>
    /// A sea mine: a dark metal ball with a pale glint toward the light, ringed by twelve stubby contact horns with
    /// pale tips, a collar on top for its lamp, and a chain from its underside down past the floor at its highest bob.
    /// </summary>
    public static Mesh Mine()
    {
        var b = new MeshBuilder();
        Ball(b, MineRadius, 8, 7);
        // two staggered rings of horns, as on a moored contact mine; the top is the lamp's, the bottom the chain's
        for (int i = 0; i < 6; i++)
        {
            // turned so that at least six horns stand out of the outline from the front, the side or above
            Horn(b, Direction(55f, 60f * i + 15f));
            Horn(b, Direction(-10f, 60f * i + 45f));
        }
        b.Append(Primitives.Cylinder(0.09f, 0.1f, 5), Matrix4x4.CreateTranslation(0, MineRadius + 0.02f, 0), MineHornStem);
        Chain(b, -MineRadius + 0.02f, 9, 0.24f);
        return b.Build("Mine");
    }

    /// <summary>The mine's lamp: a small dome that <see cref="Project.Game.Course.BlinkingLight"/> flashes red.</summary>
    public static Mesh MineLamp() => Primitives.Sphere(0.085f, 6, 3);

    /// <summary>A low-poly ball whose faces turned toward the light are lighter, so dark metal still reads as round and hard.</summary>
    private static void Ball(MeshBuilder b, float radius, int segments, int rings)
    {
        for (int i = 0; i < rings; i++)
        for (int j = 0; j < segments; j++)
        {
            var p00 = Point(i, j); var p01 = Point(i, j + 1);
            var p10 = Point(i + 1, j); var p11 = Point(i + 1, j + 1);
            float facing = Vector3.Dot(Vector3.Normalize(p00 + p01 + p10 + p11), MineSheenToward);
            b.Color = facing > 0.9f ? MineGlint : facing > 0.72f ? MineSheen : MineBody;
            b.AddFlatTriangleFacingAway(p00, p01, p11, Vector3.Zero);
            b.AddFlatTriangleFacingAway(p00, p11, p10, Vector3.Zero);
        }

        Vector3 Point(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings;
            // half a segment's turn puts a column of faces, not an edge, toward the light
            float phi = 2f * MathF.PI * (seg + 0.5f) / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
    }

    /// <summary>The unit direction at <paramref name="elevation"/> degrees above the equator, turned <paramref name="azimuth"/> degrees from +X.</summary>
    private static Vector3 Direction(float elevation, float azimuth)
    {
        float e = elevation * (MathF.PI / 180f), a = azimuth * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
    }

    /// <summary>A stubby five-sided horn rising from inside the ball along <paramref name="axis"/>, with a blunt pale tip: 15 triangles.</summary>
    private static void Horn(MeshBuilder b, Vector3 axis)
    {
        const int sides = 5;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        var foot = axis * (MineRadius - 0.08f);
        var shoulder = axis * (MineRadius + 0.26f);
        var tip = axis * (MineRadius + 0.34f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var f0 = foot + 0.09f * r0; var f1 = foot + 0.09f * r1;
            var s0 = shoulder + 0.065f * r0; var s1 = shoulder + 0.065f * r1;
            b.Color = MineHornStem;
            b.AddFlatTriangleFacingAway(f0, f1, s1, foot);
            b.AddFlatTriangleFacingAway(f0, s1, s0, foot);
            b.Color = MineHornTip;
            b.AddFlatTriangleFacingAway(s0, s1, tip, shoulder);
        }
    }

    /// <summary><paramref name="links"/> flat links hanging down from <paramref name="top"/>, each turned a quarter from the last.</summary>
    private static void Chain(MeshBuilder b, float top, int links, float pitch)
    {
        b.Color = ChainIron;
        for (int i = 0; i < links; i++)
        {
            var c = new Vector3(0, top - pitch * (i + 0.5f), 0);
            var up = new Vector3(0, pitch * 0.62f, 0);
            var wide = i % 2 == 0 ? new Vector3(0.07f, 0, 0) : new Vector3(0, 0, 0.07f);
            var thin = i % 2 == 0 ? new Vector3(0, 0, 0.03f) : new Vector3(0.03f, 0, 0);
            Vector3[] ring = [c + up, c + wide, c - up, c - wide];
            for (int k = 0; k < 4; k++)
            {
                var a = ring[k]; var d = ring[(k + 1) % 4];
                b.AddFlatTriangleFacingAway(a, d, c + thin, c);
                b.AddFlatTriangleFacingAway(a, d, c - thin, c);
            }
        }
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

    /// <summary>
    /// A gold frame around the mirror's backing, with a few pale streaks in front of where its glass goes (the glass
    /// itself, which shows the reflection, is its own quad).
    /// </summary>
    public static Mesh Mirror()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Box(new Vector3(0.2f, 2.9f, 0.25f)), Matrix4x4.CreateTranslation(-1.3f, 1.45f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(0.2f, 2.9f, 0.25f)), Matrix4x4.CreateTranslation(1.3f, 1.45f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.8f, 0.2f, 0.25f)), Matrix4x4.CreateTranslation(0, 2.9f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.8f, 0.2f, 0.25f)), Matrix4x4.CreateTranslation(0, 0.1f, 0), MirrorFrame);
        b.Append(Primitives.Box(new Vector3(2.4f, 2.6f, 0.06f)), Matrix4x4.CreateTranslation(0, 1.5f, 0.02f), MirrorGlass);
        // a few pale streaks so the glass reads as glass
        b.Append(Primitives.Box(new Vector3(0.12f, 1.6f, 0.02f)), Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(-0.5f, 1.6f, -0.058f), Rgba.White);
        b.Append(Primitives.Box(new Vector3(0.06f, 1.0f, 0.02f)), Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(-0.15f, 1.8f, -0.058f), Rgba.White);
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
