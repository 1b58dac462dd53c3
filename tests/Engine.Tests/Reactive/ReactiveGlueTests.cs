/*
 * Checks how R3 subscriptions are tied to the engine: AddTo binds one to the life of a scene
 * object, timers and frame streams follow the world's clock, and a subscriber's exception surfaces
 * from the frame. Nothing here waits for real time; each test moves the clock by calling Frame or
 * RunFrames.
 */
using R3;

namespace Shoal.Engine.Tests.Reactive;

public sealed class ReactiveGlueTests
{
    [Fact]
    public void AddTo_disposes_with_the_scene_object_at_the_end_of_the_frame_and_at_once_when_already_gone()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("owner");
        var subject = new Subject<int>();
        var seen = new List<int>();
        subject.Subscribe(seen.Add).AddTo(so);
        subject.OnNext(1);
        EngineObject.Destroy(so);
        subject.OnNext(2);          // still bound until the frame ends
        host.Frame();
        subject.OnNext(3);
        Assert.Equal(new[] { 1, 2 }, seen);

        // The owner is already destroyed, so AddTo has to dispose at once; otherwise nothing would
        // end the subscription and the 4 would be seen.
        var late = subject.Subscribe(seen.Add).AddTo(so);
        subject.OnNext(4);
        Assert.Equal(new[] { 1, 2 }, seen);
        _ = late;
    }

    [Fact]
    public void Timers_and_frame_streams_run_on_the_world_clock()
    {
        using var host = new HeadlessHost();
        int timerFrame = -1;
        var frames = new List<long>();
        using var t = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => timerFrame = Time.FrameCount);
        using var f = Observable.EveryUpdate().Take(3).Subscribe(_ => frames.Add(Time.FrameCount));
        // The timer of 0.5 seconds is due on frame 30, that is, at 60 frames to the second;
        // stopping at 29 proves it does not fire early.
        host.RunFrames(29);
        Assert.Equal(-1, timerFrame);
        host.Frame();
        Assert.Equal(30, timerFrame);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void A_subscriber_exception_fails_the_frame_it_happened_in()
    {
        using var host = new HeadlessHost();
        using var sub = Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("subscriber broke"));
        // The exception reaches the caller of Frame wrapped in a FrameException, so the original
        // message is looked for in the full text.
        var ex = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Contains("subscriber broke", ex.ToString());
    }
}
