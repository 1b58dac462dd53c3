/*
 * Checks the order of a behaviour's callbacks from creation to destruction, across several
 * objects. Make builds an object with a Probe, whose callbacks add their names to one static
 * recorder, and the tests compare that list after a frame or an immediate destruction. The
 * OnUpdate and WhenDisabled hooks let a test create, destroy or throw from inside a callback.
 * Because the probes share one list, the order between objects is visible as well as the order
 * within one.
 */
using System.Collections;

namespace Shoal.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>Records every callback as "name.Callback" into the recorder of the running test.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable run inside AddComponent, before the caller holds an
        /// instance on which to set a recorder. xUnit runs the tests of one class one after
        /// another, so they do not replace it under each other.
        /// </summary>
        public static Recorder Log = new();
        public Action<Probe>? OnUpdate;
        public Action<Probe>? WhenDisabled;

        private void Add(string what) => Log.Add($"{Name}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        /// <summary>
        /// The entry is written before the hook runs, so it is there even when the hook throws, and
        /// it precedes whatever the hook causes.
        /// </summary>
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() { Add("OnDisable"); WhenDisabled?.Invoke(this); }
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// Sets the parent, the active state and the recorder before adding the Probe, because
    /// AddComponent may wake it at once. Adding it first would wake a probe meant to be inactive
    /// and log to the previous recorder.
    /// </summary>
    private static Probe Make(Recorder log, string id, SceneObject? parent = null, bool active = true)
    {
        var so = new SceneObject(id);
        if (parent is not null) so.Transform.SetParent(parent.Transform, false);
        so.SetActive(active);
        Probe.Log = log;
        return so.AddComponent<Probe>();
    }

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_before_the_first_Update()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        Make(log, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log.Events);
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log.Events);
        host.Frame();
        // Skips the five entries up to the end of the first frame; what remains shows that Start
        // is not repeated.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, log.Events.Skip(5));
    }

    [Fact]
    public void An_object_created_during_Update_gets_Start_then_Update_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        Probe? child = null;
        var spawner = Make(log, "spawner");
        // The hook runs every frame, so the null check limits it to one child, made during the
        // first frame's Update.
        spawner.OnUpdate = _ => { if (child is null) child = Make(log, "child"); };
        host.Frame();
        Assert.DoesNotContain("child.Update", log.Events);
        Assert.DoesNotContain("child.Start", log.Events);
        log.Clear();
        host.Frame();
        // The waiting Start runs ahead of all updates in the frame, so child.Start comes even
        // before spawner.Update.
        Assert.Equal(new[] { "child.Start", "spawner.Update", "child.Update", "spawner.LateUpdate", "child.LateUpdate" }, log.Events);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_skip_inactive_or_disabled_behaviours()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var a = Make(log, "a");
        var b = Make(log, "b");
        var c = Make(log, "c");
        host.Frame();
        log.Clear();
        // Switching off calls OnDisable right away, outside a frame, so both entries come before
        // a.Update.
        b.SceneObject.SetActive(false);
        c.Enabled = false;
        host.Frame();
        Assert.Equal(new[] { "b.OnDisable", "c.OnDisable", "a.Update", "a.LateUpdate" }, log.Events);
        log.Clear();
        b.SceneObject.SetActive(true);
        host.Frame();
        // b takes up its place after a again and gets no second Start, while c is still disabled
        // and so does not appear.
        Assert.Equal(new[] { "b.OnEnable", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log.Events);
        _ = a;
    }

    [Fact]
    public void Awake_waits_until_the_object_is_active_and_runs_parents_first()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var parent = Make(log, "p", active: false);
        // The child's own active flag is true, but its inactive parent holds it back, so nothing
        // is logged yet.
        var child = Make(log, "c", parent.SceneObject);
        Assert.Empty(log.Events);
        parent.SceneObject.SetActive(true);
        // Each object finishes Awake and OnEnable before its child begins; it is not one pass of
        // Awake followed by one of OnEnable.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, log.Events);
        _ = child;
    }

    [Fact]
    public void A_destroyed_object_stays_usable_until_the_end_of_the_frame_and_is_gone_after()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var parent = Make(log, "p");
        var child = Make(log, "c", parent.SceneObject);
        var killer = Make(log, "k");
        bool seenAliveAfterDestroy = false;
        killer.OnUpdate = _ =>
        {
            // Waits for the second frame, so that the Start calls are over and the log holds only
            // updates and destruction.
            if (host.World.FrameCount != 2) return;
            EngineObject.Destroy(parent.SceneObject);
            EngineObject.Destroy(parent.SceneObject);  // a second request is harmless
            seenAliveAfterDestroy = EngineObject.Alive(parent) && EngineObject.Alive(child.SceneObject)
                                    && child.GetComponent<Probe>() == child;
        };
        host.Frame();
        log.Clear();
        host.Frame();
        Assert.True(seenAliveAfterDestroy);
        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.Alive(child.SceneObject));
        // Marked objects still get LateUpdate. The subtree is then walked twice, parents first:
        // once for OnDisable and once for OnDestroy. Each entry appears once although destruction
        // was requested twice.
        Assert.Equal(new[] { "p.Update", "c.Update", "k.Update", "p.LateUpdate", "c.LateUpdate", "k.LateUpdate",
                             "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, log.Events);
        Assert.DoesNotContain(parent.SceneObject, host.World.Roots);
        log.Clear();
        host.Frame();
        Assert.Equal(new[] { "k.Update", "k.LateUpdate" }, log.Events);
    }

    /// <summary>Not a behaviour: the destroy walks pass it over.</summary>
    private sealed class Plain : Component { }

    /// <summary>
    /// Never ends by itself, so the step entries cease only when the engine stops the routine.
    /// </summary>
    private static IEnumerator Steps(string name)
    {
        while (true)
        {
            Probe.Log.Add($"{name}.step");
            yield return null;
        }
    }

    /// <summary>
    /// Under p sit a, b, n and c2, each a different case: enabled, disabled after waking, never
    /// awake, and given a behaviour only during the walk.
    /// </summary>
    [Fact]
    public void Destroying_a_subtree_disables_only_the_enabled_stops_every_routine_and_calls_OnDestroy_only_on_the_awoken()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var p = Make(log, "p");
        p.SceneObject.AddComponent<Plain>();
        var a = Make(log, "a", p.SceneObject);
        var b = Make(log, "b", p.SceneObject);
        var steps = b.StartCoroutine(Steps("b"));
        // OnDisable runs here and is cleared from the log later, so b appears below with OnDestroy
        // alone.
        b.Enabled = false;
        // Never active, so it never woke and must appear in neither walk.
        Make(log, "n", p.SceneObject, active: false);
        var later = new SceneObject("c2");
        later.Transform.SetParent(p.Transform, false);
        later.AddComponent<Plain>();
        // a callback that changes the subtree while it is walked: the new behaviour is met further on by both walks
        a.WhenDisabled = _ => later.AddComponent<Probe>();
        host.Frame();
        Assert.Contains("b.step", log.Events);   // a disabled behaviour's routine goes on
        log.Clear();
        EngineObject.DestroyImmediate(p.SceneObject);
        // The hook on a adds a Probe to c2 during the first walk. It wakes at once, is disabled
        // when that walk reaches it, and is destroyed in the second walk.
        Assert.Equal(new[] { "p.OnDisable", "a.OnDisable", "c2.Awake", "c2.OnEnable", "c2.OnDisable",
                             "p.OnDestroy", "a.OnDestroy", "b.OnDestroy", "c2.OnDestroy" }, log.Events);
        Assert.True(steps.IsDone);
        log.Clear();
        host.Frame();
        Assert.Empty(log.Events);   // b's routine was stopped with it
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var a = Make(log, "a");
        // Passes the component, not its object, so the object must outlive it.
        EngineObject.Destroy(a);
        Assert.Same(a, a.SceneObject.GetComponent<Probe>());
        host.Frame();
        Assert.True(a.IsDestroyed);
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.Null(a.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void DestroyImmediate_runs_OnDisable_and_OnDestroy_at_once()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var a = Make(log, "a");
        log.Clear();
        EngineObject.DestroyImmediate(a.SceneObject);
        // No frame has run, so Start never happened; OnDisable and OnDestroy depend on waking, not
        // on Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, log.Events);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_Update_is_reported_at_the_end_of_the_frame_after_the_other_updates()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var bad = Make(log, "bad");
        var good = Make(log, "good");
        // bad was created first, so its exception comes before good's Update. Seeing
        // good.LateUpdate proves that the frame was finished before the exception was thrown on as
        // a FrameException.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var ex = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Contains("boom", ex.Message);
        Assert.Contains("good.LateUpdate", log.Events);
        _ = good;
    }

    [Fact]
    public void FindObjectOfType_finds_active_scene_objects_only()
    {
        using var host = new HeadlessHost();
        var log = new Recorder();
        var hidden = Make(log, "hidden", active: false);
        // The only Probe is on an inactive object, so the search must return null and not the
        // hidden one.
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        var shown = Make(log, "shown");
        Assert.Same(shown, EngineObject.FindObjectOfType<Probe>());
        _ = hidden;
    }
}
