/*
 * Checks the matrix that says which of the 32 layers may collide: what ignoring a pair does to a
 * running contact, that spatial queries take no notice of it, that it belongs to one world, and
 * which layer numbers it accepts. The contact test overlaps two objects through Pair, changes a
 * layer or the matrix, and reads the callbacks of the next frame, so its assertions depend on the
 * frames before them. The static Engine.Physics calls name no world, so a host has to be live
 * before they are used.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class LayerCollisionTests
{
    private const int Fish = 8, Enemy = 9;

    public enum Path { MovingPair, StillAndMoving, TooBigForTheGrid }

    /// <summary>A fish and a partner overlapping, the partner reached through the grid path named.</summary>
    private static (SceneObject Fish, SceneObject Partner) Pair(PhysicsScene s, Path path)
    {
        // Small cells make the 500-wide box of the last case span hundreds of them, while the
        // spheres, one unit across, stay within the grid.
        s.Host.World.Physics.CellSize = 1f;
        var fish = s.Sphere("Fish", Vector3.Zero, body: true);
        var partner = path switch
        {
            Path.MovingPair => s.Sphere("Partner", new Vector3(0.5f, 0, 0), trigger: true, body: true),
            Path.StillAndMoving => s.Sphere("Partner", new Vector3(0.5f, 0, 0), trigger: true),
            _ => s.Box("Partner", Vector3.Zero, new Vector3(500, 1, 1), trigger: true, body: true),
        };
        return (fish, partner);
    }

    [Theory]
    [InlineData(Path.MovingPair)]
    [InlineData(Path.StillAndMoving)]
    [InlineData(Path.TooBigForTheGrid)]
    public void IgnoredLayersRaiseNothingAndEndAContactAsIfApart(Path path)
    {
        using var s = new PhysicsScene();
        var (fish, partner) = Pair(s, path);
        fish.Layer = Fish;
        partner.Layer = Enemy;
        Assert.Equal(["Fish Enter Partner", "Partner Enter Fish"], s.Frame());

        // The pair is given here as (Enemy, Fish) and read back as (Fish, Enemy), so the setting
        // must hold in both orders.
        Engine.Physics.IgnoreLayerCollision(Enemy, Fish);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Fish, Enemy));
        // The spheres have not moved and still overlap; the Exit comes from the matrix alone, and
        // it is raised once, as the empty frame after it shows.
        Assert.Equal(["Fish Exit Partner", "Partner Exit Fish"], s.Frame());
        Assert.Empty(s.Frame());
        Assert.Equal(0, s.Host.World.Physics.ContactCount);

        partner.Layer = Fish;  // fish still meet fish
        Assert.Equal(["Fish Enter Partner", "Partner Enter Fish"], s.Frame());
        Engine.Physics.IgnoreLayerCollision(Fish, Fish);
        Assert.Equal(["Fish Exit Partner", "Partner Exit Fish"], s.Frame());

        Engine.Physics.IgnoreLayerCollision(Fish, Fish, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(Fish, Fish));
        Assert.Equal(["Fish Enter Partner", "Partner Enter Fish"], s.Frame());
    }

    [Fact]
    public void QueriesGoByTheirMaskNotByTheMatrix()
    {
        using var s = new PhysicsScene();
        var fish = s.Sphere("Fish", Vector3.Zero, body: true);
        fish.Layer = Fish;
        Engine.Physics.IgnoreLayerCollision(Fish, Fish);
        // Layer 0 is ignored as well, so a query that counted as an object on the default layer
        // would lose the fish too.
        Engine.Physics.IgnoreLayerCollision(Fish, 0);

        var hits = Engine.Physics.OverlapSphere(Vector3.Zero, 1f);
        Assert.Equal([fish.GetComponent<Collider>()!], hits);
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << Fish)));
        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, layerMask: 1 << Fish));
        Assert.Same(fish.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void TheMatrixBelongsToItsWorldAndStartsWithEveryLayerMeetingEveryLayer()
    {
        using (var first = new HeadlessHost())
        {
            first.World.Physics.IgnoreLayerCollision(Fish, Fish);
            Assert.True(first.World.Physics.GetIgnoreLayerCollision(Fish, Fish));
            // The second world is made while the first is live: it must start with a clear matrix
            // and leave the setting of the first in place.
            using var second = new HeadlessHost();
            Assert.False(second.World.Physics.GetIgnoreLayerCollision(Fish, Fish));
            Assert.True(first.World.Physics.GetIgnoreLayerCollision(Fish, Fish));
        }
        using var host = new HeadlessHost();
        for (int a = 0; a < 32; a++)
        for (int b = 0; b < 32; b++)
            Assert.False(Engine.Physics.GetIgnoreLayerCollision(a, b));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void LayersOutsideTheRangeAreRefused(int a, int b)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.GetIgnoreLayerCollision(a, b));
    }
}
