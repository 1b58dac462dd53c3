/*
 * Checks how tweens end early: through their own Kill, by target, or all at once, with and without
 * completion. Each test starts tweens inside a HeadlessHost, advances it by whole frames of 1/60
 * s, kills, and then often runs on long enough that a surviving tween would reveal itself. The
 * static Tween calls act on the same tweens that host.World.Tweens reports.
 */
namespace Shoal.Engine.Tests.Tweening;

public sealed class TweenKillTests
{
    [Fact]
    public void Kill_StopsWhereItIs_WithoutCallbacks()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        int completed = 0, updates = 0;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++).OnUpdate(() => updates++);
        host.RunFrames(20);
        var reached = t.Position;
        tween.Kill();
        host.RunFrames(60);
        Assert.Equal(reached, t.Position);
        Assert.Equal(0, completed);
        // OnUpdate fires once per frame, the first included, and the 60 frames after the kill add
        // nothing.
        Assert.Equal(20, updates);
        Assert.False(tween.IsActive);
        // A killed tween is neither active nor complete, so IsActive being false does not by
        // itself mean that the end was reached.
        Assert.False(tween.IsComplete);
        tween.Kill(complete: true);  // too late: it is already dead
        Assert.Equal(reached, t.Position);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// Alpha starts at 2 and one loop adds 8, so three incremental loops end at 2 + 3 × 8 = 26.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 0, 10f)]
    [InlineData(2, LoopType.Yoyo, 20, 2f)]     // the last loop of a yoyo pair ends on the start
    [InlineData(3, LoopType.Incremental, 5, 26f)]
    [InlineData(1, LoopType.Restart, -1, 10f)] // still in its delay: reads its start, jumps to its end
    public void KillWithComplete_JumpsToTheFinalValueAndCompletesOnce(int loops, LoopType type, int framesFirst, float expected)
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        fade.Alpha = 2f;
        int completed = 0;
        var tween = fade.FadeTo(10f, 1f).SetLoops(loops, type).OnComplete(() => completed++);
        if (framesFirst < 0) tween.SetDelay(5f);
        // At least one frame runs, so the rows with 0 and -1 both advance by a single frame. In
        // the -1 row that leaves the tween deep inside its 5 s delay.
        host.RunFrames(Math.Max(framesFirst, 1));
        tween.Kill(complete: true);
        Assert.Equal(expected, fade.Alpha);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        tween.Kill(complete: true);
        host.RunFrames(120);
        Assert.Equal(1, completed);
        Assert.Equal(expected, fade.Alpha);
    }

    [Fact]
    public void KillByTarget_EndsOnlyThatTargetsTweens_AndCountsThem()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ta = a.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        var sa = a.Transform.ScaleTo(3f, 1f);
        var tb = b.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        var fade = a.AddComponent<FadeProbe>().FadeTo(0f, 1f);  // a component of the node, not its transform
        int called = 0;
        // A delayed call drives no object, so SetTarget is what lets a kill by target find it.
        var call = Tween.DelayedCall(0.5f, () => called++).SetTarget(a.Transform);

        host.RunFrames(5);
        // The three are the move, the scale and the delayed call. The fade belongs to the
        // FadeProbe component and survives.
        Assert.Equal(3, Tween.Kill(a));  // the node stands for its transform
        Assert.False(ta.IsActive);
        Assert.False(sa.IsActive);
        Assert.False(call.IsActive);
        Assert.True(tb.IsActive);
        Assert.True(fade.IsActive);
        Assert.Equal(0, Tween.Kill(a.Transform));
        Assert.False(host.World.Tweens.IsTweening(a));
        Assert.True(host.World.Tweens.IsTweening(b.Transform));

        // Frame 65 in total, past the 1 s that the move of b and the fade need, so both have left
        // the active count by themselves.
        host.RunFrames(60);
        Assert.Equal(0, called);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Position);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillAll_EndsEverything()
    {
        using var host = new HeadlessHost();
        int completed = 0;
        new SceneObject("a").Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed++);
        Tween.DelayedCall(0.1f, () => completed++);
        Tween.DelayedCall(0.1f, () => completed++, unscaled: true);
        // Completion happens inside the call, with no frame run: both delayed calls fire early,
        // the unscaled one included.
        Assert.Equal(3, Tween.KillAll(complete: true));
        Assert.Equal(3, completed);
        Assert.Equal(0, Tween.KillAll());
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
