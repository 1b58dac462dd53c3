/*
 * Checks that colliders touch exactly where their geometry says, under rotation, uneven scale,
 * great size and great distance, and that copied or invalid shape data is handled. Contact tests
 * pair a trigger with a body and treat a callback in the next frame as proof of overlap; others
 * probe with OverlapSphere. The probe and cube positions lie just either side of a limit worked
 * out by hand, so a small change to a number can move a case across it.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class ShapeTests
{
    [Fact]
    public void RotatingABoxChangesWhatItTouches()
    {
        using var s = new PhysicsScene();
        // a thin bar along local X; yaw 45 turns its +X end toward -Z, to about (1.06, 0, -1.06)
        var bar = s.Box("Bar", Vector3.Zero, new Vector3(4, 0.2f, 0.2f), trigger: true);
        // The fish is 1.5 from the centre along the turned bar, within its half length of 2.
        // Before the turn the bar reaches only z = -0.1 and the fish starts at -0.76, so they are
        // apart.
        s.Sphere("Fish", new Vector3(1.06f, 0, -1.06f), radius: 0.3f, body: true);

        Assert.Empty(s.Frame());
        bar.Transform.Rotation = Mathx.Euler(0, 45, 0);
        Assert.Equal(["Bar Enter Fish", "Fish Enter Bar"], s.Frame());
        bar.Transform.Rotation = Mathx.Euler(0, -45, 0);
        Assert.Equal(["Bar Exit Fish", "Fish Exit Bar"], s.Frame());
    }

    /// <summary>
    /// Turns both cubes and the offset between them alike, so the gap stays the same while no face
    /// or edge lines up with a world axis. Untilted, the bounds alone would already separate the
    /// crossed edges.
    /// </summary>
    private static readonly Quaternion Tilt = Mathx.Euler(20, 30, 0);

    /// <summary>
    /// A unit cube reaches 0.5 to a face and 0.707 to an edge. Corner into face therefore has its
    /// limit at 1.207, between 1.15 and 1.25. The diamonds face each other along the diagonal with
    /// a limit of 1: 0.85 on both axes is 1.202 apart, 0.6 is 0.849. The crossed edges meet at
    /// 1.414, between 1.38 and 1.45.
    /// </summary>
    public static TheoryData<string, Quaternion, Vector3, Quaternion, bool> BoxPairs => new()
    {
        // name, rotation of A, centre of B, rotation of B, overlap; both are unit cubes, A at the origin
        { "apart on x", Quaternion.Identity, new Vector3(1.05f, 0, 0), Quaternion.Identity, false },
        { "faces overlap", Quaternion.Identity, new Vector3(0.95f, 0.3f, 0), Quaternion.Identity, true },
        { "corner into face", Yaw(45), new Vector3(1.15f, 0, 0), Quaternion.Identity, true },
        { "corner short of face", Yaw(45), new Vector3(1.25f, 0, 0), Quaternion.Identity, false },
        { "diamonds apart", Yaw(45), new Vector3(0.85f, 0, 0.85f), Yaw(45), false },
        { "diamonds touching", Yaw(45), new Vector3(0.6f, 0, 0.6f), Yaw(45), true },
        // A's top edge (along z) under B's bottom edge (along x), all tilted: only their cross product separates
        { "crossed edges apart", Tilt * Mathx.Euler(0, 0, 45), Vector3.Transform(new Vector3(0, 1.45f, 0), Tilt), Tilt * Mathx.Euler(45, 0, 0), false },
        { "crossed edges touching", Tilt * Mathx.Euler(0, 0, 45), Vector3.Transform(new Vector3(0, 1.38f, 0), Tilt), Tilt * Mathx.Euler(45, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void BoxPairsOverlapExactly(string name, Quaternion rotationA, Vector3 centreB, Quaternion rotationB, bool overlap)
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", Vector3.Zero, Vector3.One, rotationA, trigger: true).GetComponent<BoxCollider>()!;
        var b = s.Box("B", centreB, Vector3.One, rotationB, body: true).GetComponent<BoxCollider>()!;
        // In the two cases named here the bounds are apart as well. In the other separate cases
        // they must overlap, or the pair could be rejected by its bounds and the exact test would
        // never be exercised.
        if (!overlap && name != "apart on x" && name != "corner short of face")
            Assert.True(Geometry.AabbOverlap(in a.WorldShape, in b.WorldShape), $"{name}: bounds must overlap for the case to test the shapes");
        Assert.True(overlap == s.Frame().Count > 0, name);
    }

    private static Quaternion Yaw(float degrees) => Mathx.Euler(0, degrees, 0);

    [Fact]
    public void HugeAndFarCollidersStillMeetOthers()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000), trigger: true);
        s.Sphere("Fish", new Vector3(300, 0.2f, -300), radius: 0.3f, body: true);
        // Near 4e9 neighbouring floats are 256 apart, so adding or subtracting the radius of 50
        // rounds back to the centre. The coordinate is also past the largest int.
        s.Sphere("Drifter", new Vector3(4e9f, 0, 0), radius: 50, body: true);
        s.Sphere("Beacon", new Vector3(4e9f, 0, 0), radius: 50, trigger: true);
        Assert.Equal(["Floor Enter Fish", "Fish Enter Floor", "Drifter Enter Beacon", "Beacon Enter Drifter"], s.Frame());
    }

    public static TheoryData<string, float, bool> ScaledProbes => new()
    {
        // name, probe x, hits: the sphere (radius 0.5, scale (1, 3, 1) under a parent scaled 2) reaches 3 from (10, 0, 0);
        // the box (size 1, scale 4 on x) reaches 2 from the origin
        { "sphere inside its reach", 7.05f, true },
        { "sphere beyond its reach", 6.95f, false },
        { "box inside its reach", -1.95f, true },
        { "box beyond its reach", -2.05f, false },
    };

    [Theory]
    [MemberData(nameof(ScaledProbes))]
    public void ShapesFollowLossyScale(string name, float probeX, bool hits)
    {
        using var s = new PhysicsScene();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var ball = s.Sphere("Ball", Vector3.Zero);
        // Passing false keeps the local values, so the parent's scale of 2 applies to the ball.
        // The world position is set last, which puts the centre at x = 10 whatever the scales.
        ball.Transform.SetParent(parent.Transform, false);
        ball.Transform.LocalScale = new Vector3(1, 3, 1);
        ball.Transform.Position = new Vector3(10, 0, 0);
        s.Box("Slab", Vector3.Zero, Vector3.One).Transform.LocalScale = new Vector3(4, 1, 1);

        // The probe's radius of 0.01 is well under the 0.05 by which each case lies inside or
        // outside the limit.
        var found = Engine.Physics.OverlapSphere(new Vector3(probeX, 0, 0), 0.01f);
        Assert.True(hits == found.Length > 0, name);
    }

    [Fact]
    public void CopiesKeepShapeDataAndRegisterOnTheirOwn()
    {
        using var s = new PhysicsScene();
        var original = new SceneObject("Original");
        var sphere = original.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 2, 0);
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        var box = original.AddComponent<BoxCollider>();
        box.Center = new Vector3(1, 0, 0);
        box.Size = new Vector3(1, 2, 3);

        var copy = EngineObject.Instantiate(original, new Vector3(50, 0, 0), Quaternion.Identity);
        var copySphere = copy.GetComponent<SphereCollider>()!;
        var copyBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 2, 0), 0.25f, true), (copySphere.Center, copySphere.Radius, copySphere.IsTrigger));
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(1, 2, 3)), (copyBox.Center, copyBox.Size));
        // Only the copied sphere is near this point: the copied box starts at x = 50.5 and ends at
        // y = 1, and the original is 50 away.
        Assert.Equal([copySphere], Engine.Physics.OverlapSphere(new Vector3(50, 2, 0), 0.1f));
        // Two colliders on the original and two on the copy, each registered separately.
        Assert.Equal(4, s.Host.World.Physics.ColliderCount);
    }

    [Fact]
    public void InvalidShapeDataIsRefused()
    {
        using var s = new PhysicsScene();
        var so = new SceneObject("Bad");
        Assert.Throws<ArgumentOutOfRangeException>(() => so.AddComponent<SphereCollider>().Radius = -1);
        // NaN compares false with every number, so a plain test for a negative size would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => so.AddComponent<BoxCollider>().Size = new Vector3(1, float.NaN, 1));
    }
}
