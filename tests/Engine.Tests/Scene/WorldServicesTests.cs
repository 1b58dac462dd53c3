/*
 * Covers the per-world service table and the rule for which world is current. Services are keyed
 * by type, separate for each world, and gone once the world is disposed. The current world is kept
 * per thread: creating, framing or explicitly choosing a world sets it for the calling thread, and
 * disposal on any thread makes that world current on none. The second test joins each helper
 * thread before reading what it wrote.
 */
using Xunit;

namespace Shoal.Engine.Tests.Scene;

/// <summary>Each world keeps its own services, and the current world is the calling thread's.</summary>
public sealed class WorldServicesTests
{
    private sealed class Rig;

    [Fact]
    public void A_world_keeps_one_service_per_type_of_its_own_and_misuse_fails_naming_the_type()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var rig = new Rig();
        a.World.Services.Set(rig);

        Assert.Same(rig, a.World.Services.Get<Rig>());
        Assert.False(b.World.Services.TryGet<Rig>(out _));
        Assert.Contains(nameof(Rig), Assert.Throws<InvalidOperationException>(() => b.World.Services.Get<Rig>()).Message);
        Assert.Throws<ArgumentNullException>(() => a.World.Services.Set<Rig>(null!));
        // The failed Get above shows that b has none yet, so the first call creates the service
        // and the second must return that same one.
        Assert.Same(b.World.Services.GetOrAdd<Rig>(), b.World.Services.GetOrAdd<Rig>());
        Assert.NotSame(rig, b.World.Services.Get<Rig>());

        // only the service itself takes itself out: a newer one stays
        var newer = new Rig();
        a.World.Services.Set(newer);
        // Removal compares the instance and not just the type, so a late clean-up by the old owner
        // returns false and leaves the replacement.
        Assert.False(a.World.Services.Remove(rig));
        Assert.Same(newer, a.World.Services.Get<Rig>());
        Assert.True(a.World.Services.Remove(newer));
        Assert.False(a.World.Services.Contains<Rig>());

        // Held in a local so that it can still be questioned after the disposal. The using
        // disposes a once more at the end, so Dispose has to bear a second call.
        var services = a.World.Services;
        a.Dispose();
        Assert.False(services.Contains<Rig>());
        Assert.Throws<ObjectDisposedException>(() => services.Set(new Rig()));
    }

    [Fact]
    public void The_current_world_is_the_threads_own_and_one_disposed_elsewhere_is_current_nowhere()
    {
        using var here = new HeadlessHost();
        HeadlessHost? there = null;
        // Both flags start as the opposite of what is expected, so a thread that did nothing would
        // fail the test.
        bool currentThere = false, hereSeenThere = true;
        var thread = new Thread(() =>
        {
            hereSeenThere = World.HasCurrent;
            there = new HeadlessHost();
            there.Frame();
            currentThere = World.Current == there.World;
        });
        thread.Start();
        thread.Join();

        Assert.False(hereSeenThere);
        Assert.True(currentThere);
        Assert.Same(here.World, World.Current);

        // framed here, disposed on the thread that made it: no longer current here
        there!.World.Frame(HeadlessHost.DefaultDeltaTime);
        // Framing a world makes it current on the calling thread, with no call to MakeCurrent.
        Assert.Same(there.World, World.Current);
        var dispose = new Thread(there.Dispose);
        dispose.Start();
        dispose.Join();
        // The earlier world does not come back by itself when the current one is disposed; it
        // takes the explicit MakeCurrent below.
        Assert.False(World.HasCurrent);
        Assert.Contains("no current World", Assert.Throws<InvalidOperationException>(() => new SceneObject("lost")).Message);
        here.World.MakeCurrent();
        Assert.Same(here.World, World.Current);
    }
}
