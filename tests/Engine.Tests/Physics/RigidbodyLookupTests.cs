/*
 * Checks that AttachedRigidbody names the nearest body on the collider's own object or above it,
 * and that the answer follows changes to the hierarchy and to the bodies. The property is read
 * straight after each change, while the frames show the same change reaching contacts. The first
 * test is one long sequence in which every step starts from the state left by the last.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class RigidbodyLookupTests
{
    [Fact]
    public void AColliderFindsItsRigidbodyAgainAfterReparentingAndRigidbodyChanges()
    {
        using var s = new PhysicsScene();
        s.Sphere("Gate", Vector3.Zero, trigger: true);
        var fin = s.Sphere("Fin", new Vector3(0.5f, 0, 0));
        var collider = fin.GetComponent<Collider>()!;
        var top = new SceneObject("Top");
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(top.Transform);
        Assert.Null(collider.AttachedRigidbody);
        // The spheres overlap, with centres 0.5 apart and radii adding up to 1, but neither has a
        // body, so no contact is raised.
        Assert.Empty(s.Frame());

        fin.Transform.SetParent(middle.Transform);
        var topBody = top.AddComponent<Rigidbody>();  // two levels up
        Assert.Same(topBody, collider.AttachedRigidbody);
        Assert.Equal(["Gate Enter Fin", "Fin Enter Gate"], s.Frame());

        var own = fin.AddComponent<Rigidbody>();
        // A body on the collider's own object wins over one further up; once it is gone, the
        // lookup falls back to the ancestor.
        Assert.Same(own, collider.AttachedRigidbody);
        EngineObject.DestroyImmediate(own);
        Assert.Same(topBody, collider.AttachedRigidbody);

        middle.Transform.SetParent(null);  // the fin's parent moves, not the fin
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(["Gate Exit Fin", "Fin Exit Gate"], s.Frame());

        middle.Transform.SetParent(top.Transform);
        Assert.Equal(["Gate Enter Fin", "Fin Enter Gate"], s.Frame());
        EngineObject.Destroy(topBody);
        Assert.Same(topBody, collider.AttachedRigidbody);  // until the end of the frame
        // The body is removed only when this frame ends, after contacts were worked out, so the
        // pair still reports Stay; the Exit follows a frame later.
        Assert.Equal(["Gate Stay Fin", "Fin Stay Gate"], s.Frame());
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(["Gate Exit Fin", "Fin Exit Gate"], s.Frame());
    }

    [Fact]
    public void ACopysCollidersBelongToTheCopysRigidbody()
    {
        using var s = new PhysicsScene();
        var school = new SceneObject("School");
        var body = school.AddComponent<Rigidbody>();
        var fish = s.Sphere("Fish", Vector3.Zero);
        fish.Transform.SetParent(school.Transform);
        Assert.Same(body, fish.GetComponent<Collider>()!.AttachedRigidbody);

        var copy = EngineObject.Instantiate(school);
        var copiedFish = copy.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;
        // The copied collider must look up through its own new parent; a reference carried over
        // from the source would still name the old body.
        Assert.Same(copy.GetComponent<Rigidbody>(), copiedFish.AttachedRigidbody);
        Assert.NotSame(body, copiedFish.AttachedRigidbody);

        var loose = EngineObject.Instantiate(fish.GetComponent<Collider>()!);  // a copy of the child alone, at the root
        Assert.Null(loose.AttachedRigidbody);
    }
}
