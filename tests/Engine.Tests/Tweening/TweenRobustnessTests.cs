/*
 * Checks what the tween system does when play goes wrong: targets destroyed, callbacks or setters
 * that throw, tweens killed or started from inside a callback, and bad arguments. Each test builds
 * a HeadlessHost and steps it by hand, so progress can be counted in frames, 0.5 seconds being 30
 * of them. EngineObject.Destroy takes effect at the end of a frame, so the tests that use it step
 * the host before they check. The last test measures allocation instead and drives the tween set
 * directly.
 */
namespace Shoal.Engine.Tests.Tweening;

public sealed class TweenRobustnessTests
{
    [Fact]
    public void DestroyedTargets_AreKilledSilentlyOnTheNextUpdate()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("node");
        var holder = new SceneObject("holder");
        var fade = holder.AddComponent<FadeProbe>();
        int callbacks = 0;
        var move = node.Transform.MoveTo(Vector3.One, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++);
        var fading = fade.FadeTo(0f, 1f).OnComplete(() => callbacks++);
        // A delayed call is given no object when it is made, so SetTarget is what ties it to
        // holder and lets the destruction end it.
        var call = Tween.DelayedCall(0.5f, () => callbacks++).SetTarget(holder);
        host.RunFrames(10);
        // Ten OnUpdate calls have been counted by now. Starting again from zero leaves only the
        // calls made after Destroy.
        callbacks = 0;

        EngineObject.Destroy(node);
        EngineObject.Destroy(fade);     // the component alone
        EngineObject.Destroy(holder);
        host.Frame();                   // still alive during this frame: the tweens advance once more
        // The one call is move's OnUpdate. The delayed call is due at frame 30 and the two
        // completions at frame 60, and this is frame 11.
        Assert.Equal(1, callbacks);
        Assert.True(move.IsActive);
        // Read after the last frame in which the fade may still write, so a later write to the
        // dead component shows up as a difference.
        int writes = fade.Writes;

        host.Frame();
        Assert.False(move.IsActive);
        Assert.False(fading.IsActive);
        Assert.False(call.IsActive);
        Assert.False(move.IsComplete);
        // Sixty more frames go past the end of all three tweens, so one that was still running
        // would complete here and raise the counter.
        host.RunFrames(60);
        Assert.Equal(1, callbacks);
        Assert.Equal(writes, fade.Writes);
        move.Kill(complete: true);
        Assert.Equal(1, callbacks);

        var ex = Assert.Throws<InvalidOperationException>(() => node.Transform.MoveTo(Vector3.Zero, 1f));
        Assert.Contains("destroyed", ex.Message);
    }

    [Fact]
    public void KillWithComplete_OnADestroyedTarget_RunsNoCallback()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("node");
        int completed = 0;
        var tween = node.Transform.ScaleTo(2f, 1f).OnComplete(() => completed++);
        EngineObject.Destroy(node);
        // The node dies at the end of this frame, after the tween has advanced. No update has
        // dropped the tween yet, so Kill itself has to notice the dead target.
        host.Frame();
        tween.Kill(complete: true);
        Assert.Equal(0, completed);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void CallbacksThatKillStartOrDestroy_MidPass_SkipNothingElse()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        var log = new List<string>();
        Tween? started = null;

        // All three end on the same frame. a's callback kills b (later in the pass), starts a new
        // tween and destroys c's node (carried out at the end of the frame, so c still completes).
        var ta = a.MoveTo(Vector3.One, 0.5f).OnComplete(() =>
        {
            log.Add("a");
            // b's tween is due in the pass that is already running, so the pass has to notice a
            // kill made after it began.
            Tween.Kill(b);
            started = a.MoveTo(new Vector3(5, 5, 5), 0.5f).OnUpdate(() => log.Add("new"));
            EngineObject.Destroy(c.SceneObject);
        });
        var tb = b.MoveTo(Vector3.One, 0.5f).OnComplete(() => log.Add("b"));
        var tc = c.MoveTo(Vector3.One, 0.5f).OnComplete(() => log.Add("c"));

        host.RunFrames(30);
        Assert.Equal(["a", "c"], log);
        Assert.True(ta.IsComplete);
        Assert.False(tb.IsActive);
        // A killed tween counts as ended but not as complete, which is how the two outcomes are
        // told apart.
        Assert.False(tb.IsComplete);
        Assert.True(tc.IsComplete);
        Assert.Equal(Vector3.One, a.Position);  // the new tween waits for the next frame

        host.Frame();
        Assert.Equal(["a", "c", "new"], log);
        Assert.True(started!.IsActive);
    }

    [Fact]
    public void ThrowingCallbacks_AreReported_AndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int updates = 0;
        // The test for exactly 10 makes OnUpdate throw on one frame only. With >= it would throw
        // on the later frames too and hide the error from OnComplete.
        var bad = a.MoveTo(Vector3.One, 0.5f).OnUpdate(() => { if (++updates == 10) throw new InvalidOperationException("update boom"); })
            .OnComplete(() => throw new InvalidOperationException("complete boom"));
        var good = b.MoveTo(Vector3.One, 0.5f);
        int later = 0;
        Tween.DelayedCall(0.5f, () => later++);

        host.RunFrames(9);
        var e1 = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Equal("update boom", e1.InnerException!.Message);
        // Ten frames have run, the throwing one included. Nineteen more make 29, one short of the
        // 30 that 0.5 seconds takes.
        host.RunFrames(19);
        Assert.True(bad.IsActive);  // a throwing OnUpdate does not stop the tween

        // The exception leaves Frame only after the pass is over, so the tween and the delayed
        // call created after the bad one still finish on this frame.
        var e2 = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Equal("complete boom", e2.InnerException!.Message);
        Assert.True(bad.IsComplete);
        Assert.Equal(Vector3.One, a.Position);
        Assert.True(good.IsComplete);
        Assert.Equal(Vector3.One, b.Position);
        Assert.Equal(1, later);
        // Passes only if no frame throws, so a failed OnComplete must not be run a second time.
        host.RunFrames(5);
    }

    [Fact]
    public void AThrowingSetter_IsReportedOnce_AndEndsThatTween()
    {
        using var host = new HeadlessHost();
        int sets = 0;
        var tween = Tween.To(() => 0f, v => { sets++; throw new InvalidOperationException("setter boom"); }, 1f, 1f);
        // The setter is first called on this frame, so its error comes out of this call.
        Assert.Throws<FrameException>(() => host.Frame());
        Assert.False(tween.IsActive);
        host.RunFrames(10);
        Assert.Equal(1, sets);
    }

    [Fact]
    public void Misuse_FailsWithAMessageSayingWhatToDo()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        var fade = new SceneObject("f").AddComponent<FadeProbe>();

        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, 1f).SetLoops(0));
        // Only -1 stands for endless; other negative counts are refused like zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, 1f).SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveTo(Vector3.One, 1f).SetDelay(-0.1f));
        // Loops of no length repeated without end would never use up any time, so this pair is
        // refused although -1 is accepted for longer tweens.
        Assert.Throws<InvalidOperationException>(() => t.MoveTo(Vector3.One, 0f).SetLoops(-1));
        // The start value must have the tween's own type: a fade runs on a float and a move on a
        // vector, so both calls here are mismatched.
        Assert.Throws<InvalidOperationException>(() => fade.FadeTo(0f, 1f).From(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => t.MoveTo(Vector3.One, 1f).From(0.5f));
        // A move already belongs to its transform, so it cannot be handed another target as a
        // delayed call can.
        Assert.Throws<InvalidOperationException>(() => t.MoveTo(Vector3.One, 1f).SetTarget(fade));
        Assert.Throws<ArgumentNullException>(() => Tween.DelayedCall(1f, null!));

        var running = t.MoveTo(Vector3.One, 1f);
        // This first update fixes the delay and the loop count, which the calls below then fail to
        // change.
        host.Frame();
        var ex = Assert.Throws<InvalidOperationException>(() => running.SetDelay(1f));
        Assert.Contains("before its first update", ex.Message);
        Assert.Throws<InvalidOperationException>(() => running.SetLoops(2));
        running.SetEase(Ease.Linear).SetUnscaled();  // these may change while playing
    }

    [Fact]
    public void RunningTweens_AllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var material = new Material("m", Rgba.White);
        int completions = 0;
        for (int i = 0; i < 50; i++)
        {
            var so = new SceneObject("n" + i);
            so.Transform.MoveTo(new Vector3(i, 1, 2), 2f).OnUpdate(() => { });
            so.Transform.LocalRotateTo(new Vector3(0, 180, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            so.Transform.MoveYTo(3f, 0.5f).SetLoops(-1, LoopType.Incremental);
            so.AddComponent<FadeProbe>().FadeTo(0f, 1.5f).SetEase(Ease.InOutBack);
            // The delays run from 0.2 to 0.69 seconds, roughly frames 12 to 42. Measuring starts
            // after frame 11, so completion is covered by the allocation check as well.
            Tween.DelayedCall(0.2f + i * 0.01f, () => completions++);  // some complete inside the measured frames
        }
        material.ColorTo(Rgba.Clear, 3f);
        var tweens = host.World.Tweens;
        host.Frame();  // every tween has started
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);  // warm up

        // This counter covers the current thread alone, so tests running in parallel do not add to
        // it. Update is called directly to keep the rest of the frame out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) tweens.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(completions > 0);
        // Fifty rounds of five tweens plus the colour tween make 251. Only delayed calls can end
        // within these 71 frames, since the shortest other finite tween, the fade, needs 90.
        Assert.Equal(251, tweens.ActiveCount + completions);
    }
}
