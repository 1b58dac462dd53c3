/*
 * Checks the spatial queries, OverlapSphere, SphereCast and Raycast, against distances worked out
 * by hand. Each test places colliders in a fresh PhysicsScene and queries them directly, mostly
 * without running a frame, because queries must see the current pose, shape and layer. Overlap
 * results are compared by name and in order, cast results by distance, contact point and normal
 * within a small tolerance.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void OverlapSphereListsCollidersInRegistrationOrderWhereverTheyAre()
    {
        using var s = new PhysicsScene();
        // The positions are scattered so that neither distance nor place along an axis gives the
        // order A to E; only the order of creation does. Far, at 500, lies outside the radius of
        // 60 used below.
        s.Sphere("A", new Vector3(40, 0, 0));
        s.Box("B", new Vector3(-30, 0, 5), Vector3.One, trigger: true);
        var c = s.Sphere("C", Vector3.Zero, body: true);
        s.Sphere("D", new Vector3(25, 0, -20));
        s.Sphere("Far", new Vector3(500, 0, 0));
        new SceneObject("Mesh").AddComponent<MeshCollider>();
        var e = s.Box("E", new Vector3(-10, 3, 0), new Vector3(2, 2, 2));

        // re-enabling keeps the place; a later moving collider does not move up
        c.SetActive(false);
        // C is left out while inactive, and the others keep their order around the gap.
        Assert.Equal(["A", "B", "D", "E"], Names(Engine.Physics.OverlapSphere(Vector3.Zero, 60)));
        c.SetActive(true);
        e.Transform.Position = new Vector3(-1, 0, 0);
        s.Host.Frame();
        Assert.Equal(["A", "B", "C", "D", "E"], Names(Engine.Physics.OverlapSphere(Vector3.Zero, 60)));

        var results = new Collider[3];
        // Five colliders match but the array holds three: the call fills it with the first three
        // in registration order and returns the number written, without throwing.
        Assert.Equal(3, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 60, results));
        Assert.Equal(["A", "B", "C"], Names(results));
        Assert.Equal(6, s.Host.World.Physics.ColliderCount);  // the mesh collider never registers
    }

    [Fact]
    public void OverlapSphereReadsCurrentPosesShapesAndLayers()
    {
        using var s = new PhysicsScene();
        LayerMask.SetLayerName(8, "Enemy");
        var enemy = s.Sphere("Enemy", new Vector3(2, 0, 0), radius: 0.5f);
        enemy.Layer = 8;
        s.Box("Crate", new Vector3(-2.5f, 0, 0), new Vector3(1, 1, 1));

        // The near side of the enemy is at 2 - 0.5 = 1.5, exactly the query radius. The crate's
        // near face is at -2, out of reach until the radius of 2 below.
        Assert.Equal(["Enemy"], Names(Engine.Physics.OverlapSphere(Vector3.Zero, 1.5f)));  // touching counts
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1.49f));
        Assert.Equal(["Crate"], Names(Engine.Physics.OverlapSphere(Vector3.Zero, 2f, ~LayerMask.GetMask("Enemy"))));
        enemy.Transform.Position = new Vector3(0, 0, 1);  // no frame in between: queries see it at once
        Assert.Equal(["Enemy"], Names(Engine.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Enemy"))));
        enemy.GetComponent<SphereCollider>()!.Radius = 0.1f;
        // The smaller sphere now begins at 1 - 0.1 = 0.9, beyond 0.85; with the old radius it
        // would begin at 0.5 and be found.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 0.85f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.OverlapSphere(Vector3.Zero, -1));
    }

    [Fact]
    public void SphereCastFindsTheNearestHitOnTheMaskedLayersOnly()
    {
        using var s = new PhysicsScene();
        LayerMask.SetLayerName(8, "Enemy");
        s.Sphere("Enemy", new Vector3(0, 0, 10), radius: 1).Layer = 8;
        s.Sphere("Friend", new Vector3(0, 0, 5), radius: 1);
        // On the wanted layer and closer than the target, but behind the start, so a cast that
        // ignored the sign of the direction would pick it.
        s.Sphere("Behind", new Vector3(0, 0, -3), radius: 1).Layer = 8;
        int enemy = LayerMask.GetMask("Enemy");

        // The direction has length 2 and must be normalised: the distance is in world units, 10 -
        // 1 - 0.5 = 8.5, not 4.25 multiples of the vector.
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, new Vector3(0, 0, 2), out var hit, 100, enemy));
        Assert.Equal("Enemy", hit.Collider!.Name);
        Assert.Equal(8.5f, hit.Distance, 4);
        AssertNear(new Vector3(0, 0, 9), hit.Point);
        AssertNear(new Vector3(0, 0, -1), hit.Normal);

        // Without a mask the nearer Friend wins, at 5 - 1 - 0.5 = 3.5.
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit));
        Assert.Equal("Friend", hit.Collider!.Name);
        // The limit applies to the travel of the centre, and 8.4 falls just short of the 8.5
        // needed.
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8.4f, enemy));
        // A zero direction cannot be normalised; it counts as a miss, not an error.
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _));
    }

    /// <summary>
    /// Where the centre passes outside a face, the sphere touches an edge or corner later than it
    /// would a flat face. At y = 1.2 it is 0.2 above the top edge, so it stops sqrt(0.25 - 0.04) =
    /// 0.458 before x = -1, at 3.542. At 1.4 on two axes the squared gap is 0.32, more than 0.25,
    /// so it misses. A cast that starts in overlap reports no hit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> BoxCasts => new()
    {
        // name, origin, direction, radius, expected distance (-1: no hit); the box is 2×2×2 at the origin
        { "face", new Vector3(-5, 0.3f, 0), Vector3.UnitX, 0.5f, 3.5f },
        { "edge rounded", new Vector3(-5, 1.2f, 0), Vector3.UnitX, 0.5f, 5 - 1 - MathF.Sqrt(0.25f - 0.04f) },
        { "corner rounded", new Vector3(-5, 1.2f, 1.2f), Vector3.UnitX, 0.5f, 5 - 1 - MathF.Sqrt(0.25f - 0.08f) },
        { "past the corner", new Vector3(-5, 1.4f, 1.4f), Vector3.UnitX, 0.5f, -1 },
        { "diagonal onto corner", new Vector3(-5, -5, -5), Vector3.One, 0.5f, (new Vector3(4)).Length() - 0.5f },
        { "along an edge", new Vector3(-5, 1.3f, 1), Vector3.UnitX, 0.5f, 4 - MathF.Sqrt(0.25f - 0.09f) },
        { "starts overlapping", new Vector3(-1.3f, 0, 0), Vector3.UnitX, 0.5f, -1 },
        { "ray on face", new Vector3(-5, 0.9f, -0.9f), Vector3.UnitX, 0f, 4 },
        { "ray from inside", new Vector3(0, 0, 0), Vector3.UnitX, 0f, -1 },
    };

    [Theory]
    [MemberData(nameof(BoxCasts))]
    public void SphereCastAgainstABoxIsExact(string name, Vector3 origin, Vector3 direction, float radius, float expected)
    {
        using var s = new PhysicsScene();
        s.Box("Box", Vector3.Zero, new Vector3(2, 2, 2));
        // A radius of 0 goes through Raycast, so rays and spheres share one table and the same
        // checks.
        bool hitSomething = radius == 0
            ? Engine.Physics.Raycast(origin, direction, out var hit)
            : Engine.Physics.SphereCast(origin, radius, direction, out hit);
        // The comparison with 0 binds tighter than ==, so this reads: a hit exactly when the
        // expected distance is not negative.
        Assert.True(hitSomething == expected >= 0, name);
        if (!hitSomething) return;
        Assert.Equal(expected, hit.Distance, 4);
        // the contact is on the box, one radius from the sphere's centre, along the normal
        var centre = origin + Vector3.Normalize(direction) * hit.Distance;
        var local = Vector3.Abs(hit.Point);
        // The half size is 1, so no coordinate of the contact may exceed it; the margin allows for
        // rounding.
        Assert.True(MathF.Max(local.X, MathF.Max(local.Y, local.Z)) <= 1.0001f, name);
        AssertNear(hit.Point + hit.Normal * radius, centre);
    }

    [Fact]
    public void CastsSeeTheBoxRotation()
    {
        using var s = new PhysicsScene();
        s.Box("Diamond", Vector3.Zero, new Vector3(2, 2, 2), Mathx.Euler(0, 45, 0));
        Assert.True(Engine.Physics.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, out var hit));
        // Turned by 45 degrees, the box points a vertical edge at the caster, sqrt(2) = 1.414 from
        // its centre, which gives 5 - 1.414 - 0.5 = 3.086.
        Assert.Equal(5 - MathF.Sqrt(2) - 0.5f, hit.Distance, 4);
        AssertNear(new Vector3(-MathF.Sqrt(2), 0, 0), hit.Point);
        // the unrotated box would be hit at 4; the diamond's slanted face is further
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 0.95f), Vector3.UnitX, out _, 4.2f));
        // On the slanted face |x| + |z| = 1.414, so at z = 0.95 the ray meets it at x = -0.464, a
        // distance of 4.536.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 0.95f), Vector3.UnitX, out hit));
        Assert.Equal(5 - (MathF.Sqrt(2) - 0.95f), hit.Distance, 4);
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), hit.Normal);
    }

    private static string[] Names(Collider[] colliders) => Array.ConvertAll(colliders, c => c.Name);

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
