/*
 * Checks edge cases of starting, copying, routines, tweens and destruction, mostly by frame
 * number. Probe and the local callbacks write Time.FrameCount into their log entries, so one
 * expected list fixes both the order and the frame of each step. Every test drives its own
 * HeadlessHost, whose first frame is number 1. Several run more frames than the action needs, so
 * that a late or repeated callback would show up as an extra entry.
 */
using System.Collections;

namespace Shoal.Engine.Tests.Scene;

/// <summary>Lifecycle edges that plausible faults in the engine slipped past: each case fails on one of them.</summary>
public sealed class LifecycleEdgeTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Belongs to the instance, so each probe's history can be compared without entries from
        /// the others.
        /// </summary>
        public Recorder Log = new();
        public Action? WhenDestroyed;
        protected internal override void Start() => Log.Add($"Start@{Time.FrameCount}");
        protected internal override void Update() => Log.Add($"Update@{Time.FrameCount}");
        protected internal override void OnDestroy() => WhenDestroyed?.Invoke();
    }

    [Theory]
    [InlineData(false)]  // the behaviour is disabled
    [InlineData(true)]   // its object is deactivated
    public void A_behaviour_switched_off_before_its_first_frame_gets_Start_only_once_it_is_on_again(bool deactivate)
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        if (deactivate) probe.SceneObject.SetActive(false);
        else probe.Enabled = false;
        // Frames 1 to 3 pass while the probe is off, which makes 4 the first frame it can run in.
        // Start must wait for that frame and still come ahead of the Update in it.
        host.RunFrames(3);
        Assert.Empty(probe.Log.Events);

        if (deactivate) probe.SceneObject.SetActive(true);
        else probe.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(new[] { "Start@4", "Update@4", "Update@5" }, probe.Log.Events);
    }

    /// <summary>
    /// The parent is moved, turned and scaled so that the child's local and world poses differ. A
    /// copy that took over the local values would end up somewhere else.
    /// </summary>
    [Fact]
    public void A_child_instantiated_without_a_parent_keeps_its_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0.5f, 4);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.1f);

        var copy = EngineObject.Instantiate(child.SceneObject).Transform;
        Assert.Null(copy.Parent);
        AssertNear(child.Position, copy.Position);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(child.Rotation, copy.Rotation)) > 0.99999f, $"{child.Rotation} vs {copy.Rotation}");
        Assert.Equal(child.LocalScale, copy.LocalScale);  // the pose is position and rotation; scale stays local
    }

    [Fact]
    public void An_outer_routine_resumes_in_the_frame_its_nested_routine_ends()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("routines").AddComponent<Probe>();
        var log = new Recorder();
        // Lasts one frame: it stops at the yield and ends when the next frame resumes it.
        IEnumerator Inner()
        {
            yield return null;
            log.Add($"inner ends@{Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            // Nests by yielding the bare enumerator, while the later yield waits on a handle from
            // StartCoroutine; both ways must resume the outer routine without losing a frame. The
            // first Inner ends in frame 1, and the second, started in that same frame, ends in
            // frame 2.
            yield return Inner();
            log.Add($"outer resumes@{Time.FrameCount}");
            yield return probe.StartCoroutine(Inner());
            log.Add($"outer resumes again@{Time.FrameCount}");
        }
        probe.StartCoroutine(Outer());
        host.RunFrames(4);
        Assert.Equal(new[] { "inner ends@1", "outer resumes@1", "inner ends@2", "outer resumes again@2" }, log.Events);
    }

    [Fact]
    public void A_tweens_OnUpdate_runs_on_its_final_frame_with_the_end_value_before_OnComplete()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        var log = new Recorder();
        // Six units in 0.1 s at 1/60 s a frame is one unit per frame, so the end value 6 falls on
        // frame 6. The number format hides rounding error in the position.
        t.MoveTo(new Vector3(6, 0, 0), 0.1f).SetEase(Ease.Linear)
            .OnUpdate(() => log.Add($"update {t.Position.X:0.##}@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete@{Time.FrameCount}"));
        host.RunFrames(8);
        Assert.Equal(new[] { "update 1@1", "update 2@2", "update 3@3", "update 4@4", "update 5@5", "update 6@6", "complete@6" }, log.Events);
    }

    [Fact]
    public void Destroy_called_from_OnDestroy_destroys_the_other_object_at_the_end_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        var third = new SceneObject("third").AddComponent<Probe>();
        // This runs while the frame's destructions are being carried out, so second is marked late
        // and must still go in the same pass. Its own callback then removes third at once, one
        // level deeper.
        first.WhenDestroyed = () => EngineObject.Destroy(second.SceneObject);
        second.WhenDestroyed = () => EngineObject.DestroyImmediate(third.SceneObject);
        host.Frame();
        EngineObject.Destroy(first.SceneObject);
        Assert.False(second.IsDestroyed);
        host.Frame();
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.True(third.IsDestroyed);
        // Update@2 shows that second lived through the updates of frame 2 and went only at its
        // end.
        Assert.Equal(new[] { "Start@1", "Update@1", "Update@2" }, second.Log.Events);
    }

    [Fact]
    public void Destroying_a_template_outside_a_frame_destroys_only_the_template()
    {
        using var host = new HeadlessHost(content: store => store.RegisterTemplate("Prefabs/Thing", () => new SceneObject("thing")));
        var template = Resources.Load<SceneObject>("Prefabs/Thing")!;
        var live = new SceneObject("live");
        // Marked before the template is destroyed, so that carrying out the template's destruction
        // at once would also show if it swept up other waiting objects.
        EngineObject.Destroy(live);
        EngineObject.Destroy(template);
        Assert.True(template.IsDestroyed);
        Assert.False(live.IsDestroyed);  // it waits for the end of the next frame
        Assert.True(live.IsMarkedForDestruction);
        host.Frame();
        Assert.True(live.IsDestroyed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
