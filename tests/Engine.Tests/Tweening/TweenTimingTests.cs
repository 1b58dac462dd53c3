/*
 * Checks when tweens start, loop, wait and end, counted in frames of 1/60 second. Most tests step
 * a HeadlessHost to the frame before or on which something is due and compare the value there, so
 * a shift of one frame makes them fail. Delays, loops, chained tweens, stopped time and coroutine
 * waits are covered. PopThenKill is the component for the coroutine case: it starts a tween and a
 * wait together and kills the tween when the wait ends.
 */
using System.Collections;

namespace Shoal.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void Delay_LeavesTheTargetAlone_ThenStartsFromItsValueAtThatMoment()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        var tween = t.MoveTo(new Vector3(20, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        // Half of the delay, which is 30 frames long in all.
        host.RunFrames(15);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(tween.IsStarted);
        t.Position = new Vector3(10, 0, 0);  // moved by someone else during the delay
        host.RunFrames(15);                  // delay over: start read here
        Assert.True(tween.IsStarted);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);

        host.RunFrames(30);
        // Half way between the start read at the end of the delay, 10, and the target, 20. A start
        // taken when the tween was created would give 10 here.
        TweenLandingTests.AssertNear(new Vector3(15, 0, 0), t.Position);
        host.RunFrames(30);  // 0.5 + 1 s
        Assert.Equal(new Vector3(20, 0, 0), t.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void TweenStartedFromOnComplete_BeginsNextFrameFromThePreviousEnd()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        Tween? second = null;
        t.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
            second = t.MoveTo(new Vector3(1, 4, 0), 0.5f).SetEase(Ease.Linear));

        host.RunFrames(30);
        Assert.NotNull(second);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);  // the new tween has not moved it yet
        host.Frame();
        // One of 30 linear frames has run, so Y is 4/30. The frame that ran OnComplete gave the
        // new tween no time.
        TweenLandingTests.AssertNear(new Vector3(1, 4f / 30f, 0), t.Position);
        host.RunFrames(29);
        Assert.Equal(new Vector3(1, 4, 0), t.Position);
        Assert.True(second!.IsComplete);
    }

    /// <summary>
    /// The fade goes from 10 to 30, a step of 20 for each loop. Incremental adds the step every
    /// time: 10 + 3 * 20 = 70. Yoyo ends on the start after an even number of loops and on the
    /// target after an odd one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 30f)]
    [InlineData(LoopType.Yoyo, 2, 10f)]      // forth and back: ends where it started
    [InlineData(LoopType.Yoyo, 3, 30f)]
    [InlineData(LoopType.Incremental, 3, 70f)]
    public void FiniteLoops_EndOnTheLastLoopsEnd_AndCompleteOnce(LoopType type, int loops, float expectedEnd)
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        fade.Alpha = 10f;
        int completed = 0;
        var tween = fade.FadeTo(30f, 0.5f).SetLoops(loops, type).OnComplete(() => completed++);

        host.RunFrames(30);  // end of the first loop
        // The frame that ends a loop shows that loop's end value, not the first value of the next
        // loop.
        Assert.Equal(30f, fade.Alpha);
        // Stops one frame before the end: with 3 loops, 30 + 59 = 89 of 90 frames.
        host.RunFrames(30 * (loops - 1) - 1);
        Assert.Equal(0, completed);
        Assert.NotEqual(expectedEnd, fade.Alpha);
        host.Frame();
        Assert.Equal(expectedEnd, fade.Alpha);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        host.RunFrames(60);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void OneLongFrame_PastSeveralLoops_CompletesWithTheFinalValue()
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        int completed = 0;
        fade.FadeTo(0f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        // Five seconds cover both loops of 0.5 seconds at once. The second yoyo loop leads back to
        // the starting alpha of 1, and the callback must still run only once.
        host.Frame(5f);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessYoyoAfterARandomDelay_TopsOutAndReturnsExactly_AndNeverCompletes()
    {
        // The floating scenery: up 3 units over 2 s with InOutQuad, back and forth forever, after a delay.
        using var host = new HeadlessHost();
        var t = new SceneObject("floater").Transform;
        t.Position = new Vector3(4, 1.25f, 9);
        bool completed = false;
        var tween = t.MoveYTo(1.25f + 3f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo)
            .SetDelay(0.25f).OnComplete(() => completed = true);

        // The delay takes 15 frames and each leg 120, so this is the middle of the first climb.
        host.RunFrames(15 + 60);
        Assert.Equal(1.25f + 1.5f, t.Position.Y, 4);  // InOutQuad is half way at half time
        host.RunFrames(60);                          // delay + 2 s
        // The turning points are compared without a tolerance, so no error may build up from loop
        // to loop. X and Z must keep their values, as only Y is tweened.
        Assert.Equal(new Vector3(4, 4.25f, 9), t.Position);
        host.RunFrames(120);                         // delay + 4 s
        Assert.Equal(new Vector3(4, 1.25f, 9), t.Position);
        host.RunFrames(120);
        Assert.Equal(4.25f, t.Position.Y);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void UnscaledDelayedCall_RunsWhileTimeIsStopped_AScaledOneWaits()
    {
        using var host = new HeadlessHost();
        host.World.TimeScale = 0f;
        int scaled = 0, unscaled = 0;
        Tween.DelayedCall(0.5f, () => scaled++);
        Tween.DelayedCall(0.5f, () => unscaled++, unscaled: true);

        host.RunFrames(29);
        Assert.Equal(0, unscaled);
        host.Frame();
        Assert.Equal(1, unscaled);
        // The unscaled call must not repeat, and the scaled one must gain nothing from 130 frames
        // at time scale 0.
        host.RunFrames(100);
        Assert.Equal(0, scaled);
        Assert.Equal(1, unscaled);

        host.World.TimeScale = 2f;
        // At double speed 15 frames make 0.5 seconds. The scaled call therefore needs its whole
        // delay now.
        host.RunFrames(15);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void ATweenStartedWithARoutineWait_HasPlayedExactlyThatLongWhenTheWaitEnds()
    {
        // Scale up from 0 over 0.3 s, wait 0.2 s, kill the node's tweens: the scale stays where
        // OutQuad puts it after 0.2 of 0.3 seconds.
        using var host = new HeadlessHost();
        var pop = new SceneObject("pop").AddComponent<PopThenKill>();
        host.RunUntil(() => pop.Killed, 60);
        // OutQuad at 2/3 is 1 - (1/3)², or 8/9, and the target scale is 2, so the scale should
        // stop near 1.778.
        float expected = Easing.Evaluate(Ease.OutQuad, 2f / 3f) * 2f;
        Assert.Equal(expected, pop.Transform.LocalScale.X, 4);
        Assert.Equal(1, pop.KillCount);
        // The tween would have ended within these frames, so an unchanged scale shows that the
        // kill neither finished it nor left it running.
        host.RunFrames(30);
        Assert.Equal(expected, pop.Transform.LocalScale.X, 4);
    }

    public sealed class PopThenKill : Behaviour
    {
        public bool Killed;
        public int KillCount;

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Read before the scale is set to zero; in the other order the target would be zero
            // too.
            var s = Transform.LocalScale * 2f;
            Transform.LocalScale = Vector3.Zero;
            Transform.ScaleTo(s, 0.3f);
            yield return new WaitForSeconds(0.2f);
            KillCount = Tween.Kill(SceneObject);  // the node stands for its transform
            Killed = true;
        }
    }
}
