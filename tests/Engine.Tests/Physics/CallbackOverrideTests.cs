/*
 * Moves one fish with a rigidbody into a rock, holds it there for two frames and moves it out,
 * then compares what the probes on the fish logged with the row's expected lines. Each small probe
 * class overrides a different set of callbacks and writes to the list it is given. The rock is a
 * trigger or solid by row, so a probe can also be expected to hear nothing.
 */
using System.Numerics;
using Xunit;

namespace Shoal.Engine.Tests.Physics;

/// <summary>
/// Contacts reach a behaviour through the callbacks its type overrides, found per type: by its own class or a base,
/// one callback or several, behaviours mixed on one object in component order.
/// </summary>
public sealed class CallbackOverrideTests
{
    private abstract class Probe : Behaviour
    {
        public List<string> Log = new();
        /// <summary>
        /// GetType gives the run-time type, so StayOnlyChild logs under its own name although the
        /// override it runs belongs to StayOnly.
        /// </summary>
        protected void Note(string kind) => Log.Add($"{GetType().Name} {kind}");
    }

    private class StayOnly : Probe
    {
        protected internal override void OnTriggerStay(Collider other) => Note("Stay");
    }

    private sealed class StayOnlyChild : StayOnly { }

    private class EnterOnly : Probe
    {
        protected internal override void OnTriggerEnter(Collider other) => Note("Enter");
    }

    private sealed class EnterAndExit : EnterOnly
    {
        protected internal override void OnTriggerExit(Collider other) => Note("Exit");
    }

    private sealed class ExitOnly : Probe
    {
        protected internal override void OnTriggerExit(Collider other) => Note("Exit");
    }

    private sealed class CollisionOnly : Probe
    {
        protected internal override void OnCollisionEnter(Collision collision) => Note("Collide");
    }

    private sealed class NoContacts : Probe
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Each row holds the probe types in the order they are added, whether the rock is a trigger,
    /// and the lines expected. In the last row EnterAndExit logs first because no other probe there
    /// hears Enter, but on leaving it comes after ExitOnly, which was added earlier.
    /// </summary>
    public static TheoryData<Type[], bool, string[]> Rows => new()
    {
        { [typeof(StayOnly)], true, ["StayOnly Stay", "StayOnly Stay"] },
        { [typeof(StayOnlyChild)], true, ["StayOnlyChild Stay", "StayOnlyChild Stay"] },
        { [typeof(EnterOnly)], true, ["EnterOnly Enter"] },
        { [typeof(EnterAndExit)], true, ["EnterAndExit Enter", "EnterAndExit Exit"] },
        { [typeof(ExitOnly)], true, ["ExitOnly Exit"] },
        { [typeof(CollisionOnly)], true, [] },
        { [typeof(CollisionOnly)], false, ["CollisionOnly Collide"] },
        { [typeof(EnterAndExit)], false, [] },
        { [typeof(NoContacts)], true, [] },
        // several on one object: each hears its own callbacks, in component order
        {
            [typeof(ExitOnly), typeof(StayOnlyChild), typeof(NoContacts), typeof(EnterAndExit)], true,
            ["EnterAndExit Enter", "StayOnlyChild Stay", "StayOnlyChild Stay", "ExitOnly Exit", "EnterAndExit Exit"]
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachBehaviourHearsTheCallbacksItsTypeOverrides(Type[] probes, bool trigger, string[] expected)
    {
        using var s = new PhysicsScene();
        s.Sphere("Rock", Vector3.Zero, trigger: trigger);
        var fish = s.Sphere("Fish", new Vector3(5, 0, 0), body: true);
        var log = new List<string>();
        // One list is shared by all the probes, so the comparison covers the order between them as
        // well as what each one heard.
        foreach (var type in probes) ((Probe)fish.AddComponent(type)).Log = log;

        fish.Transform.Position = new Vector3(0.8f, 0, 0);
        var rock = s.Frame();  // enter
        // The recorders on both objects confirm that the contact took place, so an empty probe log
        // means that no override was called and not that nothing touched.
        Assert.Equal(trigger ? ["Rock Enter Fish", "Fish Enter Rock"] : ["Rock Collide Fish", "Fish Collide Rock"], rock);
        s.Host.RunFrames(2);    // two stays for a trigger
        fish.Transform.Position = new Vector3(5, 0, 0);
        s.Host.Frame();         // exit for a trigger

        Assert.Equal(expected, log);
    }
}
