/*
 * Places spheres and boxes in a small physics scene, steps it a frame at a time and compares the
 * contact lines logged as "Name Kind Other". Triggers give Enter, Stay and Exit, while solid pairs
 * give a single Collide. Most tests set an overlap, change one thing between frames (position,
 * trigger flag, body, activity or existence) and check the next frame's exact lines, so the order
 * of lines is part of each expectation. The last test counts callbacks and allocated bytes
 * instead.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void TriggerRaisesEnterOnFirstStepStayWhileOverlappingExitWhenApart()
    {
        using var s = new PhysicsScene();
        s.Box("Gate", Vector3.Zero, Vector3.One, trigger: true);
        var fish = s.Sphere("Fish", new Vector3(5, 0, 0), body: true);

        Assert.Empty(s.Frame());
        // The box reaches 0.5 from its centre and the sphere's radius is 0.5, so they part at 1.0:
        // 0.9 overlaps and the 1.01 used later does not.
        fish.Transform.Position = new Vector3(0.9f, 0, 0);  // sphere reaches into the box
        Assert.Equal(["Gate Enter Fish", "Fish Enter Gate"], s.Frame());
        Assert.Equal(["Gate Stay Fish", "Fish Stay Gate"], s.Frame());
        Assert.Equal(["Gate Stay Fish", "Fish Stay Gate"], s.Frame());
        fish.Transform.Position = new Vector3(1.01f, 0, 0);  // just clear of the face
        Assert.Equal(["Gate Exit Fish", "Fish Exit Gate"], s.Frame());
        Assert.Empty(s.Frame());
        fish.Transform.Position = Vector3.Zero;
        Assert.Equal(["Gate Enter Fish", "Fish Enter Gate"], s.Frame());
    }

    [Fact]
    public void SolidPairRaisesCollisionEnterOnceNamingTheOtherSide()
    {
        using var s = new PhysicsScene();
        s.Sphere("Rock", Vector3.Zero);
        var fish = s.Sphere("Fish", new Vector3(0.8f, 0, 0), body: true);

        Assert.Equal(["Rock Collide Fish", "Fish Collide Rock"], s.Frame());
        s.Host.RunFrames(3);
        Assert.Empty(s.Frame());

        fish.Transform.Position = new Vector3(3, 0, 0);
        Assert.Empty(s.Frame());  // solid contacts have no exit
        fish.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(["Rock Collide Fish", "Fish Collide Rock"], s.Frame());
    }

    [Fact]
    public void SwitchingIsTriggerWhileOverlappingEndsOneKindAndStartsTheOther()
    {
        using var s = new PhysicsScene();
        var gate = s.Sphere("Gate", Vector3.Zero, trigger: true).GetComponent<SphereCollider>()!;
        s.Sphere("Fish", new Vector3(0.5f, 0, 0), body: true);
        s.Frame();

        gate.IsTrigger = false;
        // The pair changes kind within one step. Collide comes before the Exit lines although the
        // trigger contact is the older one, because exits are raised after all other events.
        Assert.Equal(["Gate Collide Fish", "Fish Collide Gate", "Gate Exit Fish", "Fish Exit Gate"], s.Frame());
        Assert.Empty(s.Frame());
        gate.IsTrigger = true;
        // Going back gives only Enter, since a solid contact ends without any event.
        Assert.Equal(["Gate Enter Fish", "Fish Enter Gate"], s.Frame());
    }

    [Fact]
    public void PairIsConsideredOnlyWithARigidbodyThatIsNotShared()
    {
        using var s = new PhysicsScene();
        s.Sphere("Gate", Vector3.Zero, trigger: true);
        var fish = s.Sphere("Fish", new Vector3(0.5f, 0, 0));
        s.Sphere("Wall", new Vector3(-0.5f, 0, 0));
        // Fish overlaps Gate and touches Wall, and Gate overlaps Wall, but with no rigidbody among
        // them nothing is raised.
        Assert.Empty(s.Frame());
        Assert.Empty(s.Frame());

        // two colliders under one body are one thing: they never touch each other
        var school = new SceneObject("School");
        school.AddComponent<Rigidbody>();
        var a = s.Sphere("A", new Vector3(20, 0, 0), trigger: true);
        var b = s.Sphere("B", new Vector3(20.5f, 0, 0));
        // A and B are 0.5 apart and would overlap as a trigger pair; sharing the parent's body is
        // what keeps them silent.
        a.Transform.SetParent(school.Transform);
        b.Transform.SetParent(school.Transform);
        Assert.Empty(s.Frame());

        fish.AddComponent<Rigidbody>();
        // Fish and Wall are 1.0 apart, exactly the sum of their radii, so touching counts as
        // contact. Gate and Wall still raise nothing, because neither has a body.
        Assert.Equal(["Gate Enter Fish", "Fish Enter Gate", "Fish Collide Wall", "Wall Collide Fish"], s.Frame());
        EngineObject.Destroy(fish.GetComponent<Rigidbody>());
        s.Frame();  // destroyed at the end of this frame
        // Losing the body ends both contacts, but only the trigger pair reports it.
        Assert.Equal(["Gate Exit Fish", "Fish Exit Gate"], s.Frame());
    }

    public enum Removal { DestroyInCallback, DestroyInUpdate, DestroyImmediateInCallback }

    /// <summary>
    /// Destroy takes effect at the end of the frame, so Fish still hears its Stay in the step of
    /// removal. DestroyImmediate inside Mine's callback removes Fish before its turn, which leaves
    /// only Mine's line.
    /// </summary>
    [Theory]
    [InlineData(Removal.DestroyInCallback, new[] { "Mine Stay Fish", "Fish Stay Mine" })]
    [InlineData(Removal.DestroyInUpdate, new[] { "Mine Stay Fish", "Fish Stay Mine" })]
    [InlineData(Removal.DestroyImmediateInCallback, new[] { "Mine Stay Fish" })]
    public void DestroyedSideRaisesExitOnALaterStepToTheSurvivor(Removal how, string[] stepOfRemoval)
    {
        using var s = new PhysicsScene();
        var mine = s.Sphere("Mine", Vector3.Zero, trigger: true);
        var fish = s.Sphere("Fish", new Vector3(0.5f, 0, 0), body: true);
        var armed = false;
        // Starts as null so that the assertion below also fails if Exit is never heard.
        bool? otherGoneAtExit = null;
        mine.GetComponent<ContactRecorder>()!.OnEvent = (kind, other) =>
        {
            if (kind == "Exit") otherGoneAtExit = other.IsDestroyed && other.SceneObject.IsDestroyed;
            if (!armed || kind != "Stay") return;
            if (how == Removal.DestroyInCallback) EngineObject.Destroy(other.SceneObject);
            if (how == Removal.DestroyImmediateInCallback) EngineObject.DestroyImmediate(other.SceneObject);
        };
        if (how == Removal.DestroyInUpdate)
            mine.AddComponent<Probe>().OnUpdate = () => { if (armed) EngineObject.Destroy(fish); };

        s.Frame();
        // Armed only after the Enter frame, so the removal happens while the pair is already in
        // its Stay phase.
        armed = true;
        Assert.Equal(stepOfRemoval, s.Frame());
        armed = false;
        Assert.True(fish.IsDestroyed);
        Assert.Equal(["Mine Exit Fish"], s.Frame());
        Assert.True(otherGoneAtExit);
        Assert.Empty(s.Frame());
    }

    public enum Switch { DeactivateFish, DisableFishCollider, DisableMineCollider }

    /// <summary>
    /// Deactivating the fish silences its recorder too, so only Mine hears the Exit. Disabling just
    /// a collider leaves both recorders listening, and both hear it.
    /// </summary>
    [Theory]
    [InlineData(Switch.DeactivateFish, new[] { "Mine Exit Fish" })]
    [InlineData(Switch.DisableFishCollider, new[] { "Mine Exit Fish", "Fish Exit Mine" })]
    [InlineData(Switch.DisableMineCollider, new[] { "Mine Exit Fish", "Fish Exit Mine" })]
    public void DisabledSideRaisesExitNextStepAndEnterAgainWhenBack(Switch how, string[] exit)
    {
        using var s = new PhysicsScene();
        var mine = s.Sphere("Mine", Vector3.Zero, trigger: true);
        var fish = s.Sphere("Fish", new Vector3(0.5f, 0, 0), body: true);
        s.Frame();

        // One setter serves for switching off and back on, so both halves of the test act on the
        // same thing.
        Action<bool> set = how switch
        {
            Switch.DeactivateFish => on => fish.SetActive(on),
            Switch.DisableFishCollider => on => fish.GetComponent<SphereCollider>()!.Enabled = on,
            _ => on => mine.GetComponent<SphereCollider>()!.Enabled = on,
        };
        set(false);
        Assert.Equal(exit, s.Frame());
        Assert.Empty(s.Frame());
        set(true);
        Assert.Equal(["Mine Enter Fish", "Fish Enter Mine"], s.Frame());
    }

    [Fact]
    public void EventsGoByPairIdsWithExitsLastRegardlessOfPlace()
    {
        using var s = new PhysicsScene();
        // ids follow creation; positions run the other way and the gate spans many cells
        s.Box("Gate", Vector3.Zero, new Vector3(40, 1, 1), trigger: true);
        var f2 = s.Sphere("F2", new Vector3(15, 0, 0), body: true);
        var f3 = s.Sphere("F3", new Vector3(-15, 0, 0), body: true);
        // Its radius of 0.2 matters in the second step: F3 at x = 0.3 is nearer than 0.5 + 0.2, so
        // the two touch.
        s.Sphere("F4", new Vector3(0, 0, 0), radius: 0.2f, body: true);
        Assert.Equal(["Gate Enter F2", "F2 Enter Gate", "Gate Enter F3", "F3 Enter Gate", "Gate Enter F4", "F4 Enter Gate"], s.Frame());

        f2.Transform.Position = new Vector3(15, 5, 0);
        f3.Transform.Position = new Vector3(0.3f, 0, 0);  // now also touches F4: a solid pair
        // Contacts that hold or begin run in the order Gate-F3, Gate-F4, F3-F4. Gate-F2 has the
        // lowest ids of all the pairs, yet it comes last because it is an exit.
        Assert.Equal([
            "Gate Stay F3", "F3 Stay Gate", "Gate Stay F4", "F4 Stay Gate", "F3 Collide F4", "F4 Collide F3",
            "Gate Exit F2", "F2 Exit Gate"], s.Frame());
    }

    [Fact]
    public void CallbacksThatThrowDestroyDisableOrCreateLeaveTheRestOfTheStep()
    {
        using var s = new PhysicsScene();
        // A radius of 2 covers all the small spheres, while they stand at least 1.41 from each
        // other, more than their radii together. Every line therefore involves the gate.
        var gate = s.Sphere("Gate", Vector3.Zero, radius: 2, trigger: true);
        var a = s.Sphere("A", new Vector3(1, 0, 0), body: true);
        var b = s.Sphere("B", new Vector3(-1, 0, 0), body: true);
        var d = s.Sphere("D", new Vector3(0, 1, 0), body: true);
        var second = a.AddComponent<ContactRecorder>();
        second.Log = s.Log;
        // Both recorders on A write the same text, so a single "A Enter Gate" in the log shows
        // that the second was skipped once disabled.
        a.GetComponent<ContactRecorder>()!.OnEvent = (kind, _) => { if (kind == "Enter") second.Enabled = false; };  // before its turn
        gate.GetComponent<ContactRecorder>()!.OnEvent = (kind, other) =>
        {
            // The gate hears A first, so all of this happens while its contacts with B and D are
            // still waiting to be delivered.
            if (kind != "Enter" || other.Name != "A") return;
            b.SetActive(false);
            EngineObject.DestroyImmediate(d);
            s.Sphere("C", new Vector3(0, -1, 0), body: true);
            throw new InvalidOperationException("boom");
        };

        // The exception does not cut the step short: the remaining callbacks run, and the error
        // then comes out of Frame wrapped in a FrameException.
        var error = Assert.Throws<FrameException>(() => s.Host.Frame());
        Assert.Equal("boom", error.InnerException!.Message);
        // B's side is off and D is gone, but the gate still hears its contacts of this step; C joins next step
        Assert.Equal(["Gate Enter A", "A Enter Gate", "Gate Enter B", "Gate Enter D"], s.Log);

        gate.GetComponent<ContactRecorder>()!.OnEvent = null;
        second.Enabled = true;
        // "A Stay Gate" appears twice because both recorders on A are enabled again. B and D give
        // one Exit line each, as neither is there to hear its own side.
        Assert.Equal(["Gate Stay A", "A Stay Gate", "A Stay Gate", "Gate Enter C", "C Enter Gate", "Gate Exit B", "Gate Exit D"], s.Frame());
    }

    [Fact]
    public void SteadyStepAllocatesNothing()
    {
        using var s = new PhysicsScene();
        var bodies = new List<Transform>();
        var counter = new int[1];
        for (int i = 0; i < 40; i++)
        {
            // Every fifth box is a trigger and the rest are solid, so both kinds of contact are
            // exercised, on boxes turned by differing angles.
            var box = s.Box("Box" + i, new Vector3(i % 8 * 2, 0, i / 8 * 2), new Vector3(1.5f, 1, 1), Mathx.Euler(0, i * 17, 0), trigger: i % 5 == 0);
            var fish = s.Sphere("Fish" + i, new Vector3(i % 8 * 2, 0, i / 8 * 2), 0.4f, body: true);
            foreach (var so in new[] { box, fish })
            {
                so.GetComponent<ContactRecorder>()!.Enabled = false;  // its log lines allocate
                so.AddComponent<ContactCounter>().Count = counter;
            }
            bodies.Add(fish.Transform);
        }
        var physics = s.Host.World.Physics;
        // Each fish swings up to 1 unit along each axis around its own box, so contacts keep
        // starting and ending. Calling Step directly keeps the rest of the frame out of the
        // measurement.
        void Step(int k)
        {
            for (int i = 0; i < bodies.Count; i++)
                bodies[i].Position = new Vector3(i % 8 * 2 + MathF.Sin(k * 0.3f + i), 0, i / 8 * 2 + MathF.Cos(k * 0.2f + i));
            physics.Step();
        }
        for (int k = 0; k < 50; k++) Step(k);  // warm-up: buffers reach their size

        long before = GC.GetAllocatedBytesForCurrentThread();
        int eventsBefore = counter[0];
        // Carries on from k = 50, so the movement continues smoothly from the warm-up.
        for (int k = 50; k < 100; k++) Step(k);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check, a run with hardly any contacts could pass the zero-allocation
        // assertion while proving nothing.
        Assert.True(counter[0] - eventsBefore > 100, $"only {counter[0] - eventsBefore} callbacks ran");
        Assert.Equal(0, allocated);
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
