/*
 * Checks where and when tweens land: on the exact end value, on the frame that reaches the
 * duration, with one completion callback. Start builds a target and a Case for each kind of tween,
 * so one test can drive them all through the same steps; the remaining tests cover parents, shared
 * axes, the default ease, zero duration and From. HeadlessHost supplies time frame by frame, 1/60
 * s unless a test passes its own step.
 */
namespace Shoal.Engine.Tests.Tweening;

public sealed class TweenLandingTests
{
    private const float Dt = 1f / 60f;

    // One case per tween kind: start the tween, read the driven value as floats.
    public static TheoryData<string> Kinds => new() { "move", "local-move", "move-y", "scale", "scale-uniform", "fade", "colour", "rotate" };

    /// <summary>
    /// Read fetches the live value on every call, so one Case can be sampled before, at and after
    /// landing. End holds the expected floats in the same order.
    /// </summary>
    private sealed class Case
    {
        public required Tween Tween;
        public required Func<float[]> Read;
        public required float[] End;
    }

    /// <summary>
    /// Must be called while a host is running, since it creates scene objects and starts the tween
    /// at once. The starting values differ from every End that is driven, so a tween that does
    /// nothing cannot pass. For "move-y" the x and z of End are the starting ones, which must
    /// survive untouched.
    /// </summary>
    private static Case Start(string kind, float duration)
    {
        var so = new SceneObject("target");
        var t = so.Transform;
        t.Position = new Vector3(0.3f, 1.7f, -2.1f);
        t.LocalScale = new Vector3(1f, 2f, 3f);
        var fade = so.AddComponent<FadeProbe>();
        var material = new Material("m", new Rgba(0.1f, 0.2f, 0.3f, 1f));
        static float[] V(Vector3 v) => [v.X, v.Y, v.Z];
        return kind switch
        {
            "move" => new Case { Tween = t.MoveTo(new(1.1f, -2.3f, 7.7f), duration), Read = () => V(t.Position), End = [1.1f, -2.3f, 7.7f] },
            "local-move" => new Case { Tween = t.LocalMoveTo(new(-4.4f, 0.9f, 3.3f), duration), Read = () => V(t.LocalPosition), End = [-4.4f, 0.9f, 3.3f] },
            "move-y" => new Case { Tween = t.MoveYTo(5.55f, duration), Read = () => V(t.Position), End = [0.3f, 5.55f, -2.1f] },
            "scale" => new Case { Tween = t.ScaleTo(new Vector3(0.7f, 0.11f, 9.9f), duration), Read = () => V(t.LocalScale), End = [0.7f, 0.11f, 9.9f] },
            "scale-uniform" => new Case { Tween = t.ScaleTo(0.37f, duration), Read = () => V(t.LocalScale), End = [0.37f, 0.37f, 0.37f] },
            "fade" => new Case { Tween = fade.FadeTo(0.13f, duration), Read = () => [fade.Alpha], End = [0.13f] },
            "colour" => new Case { Tween = material.ColorTo(new Rgba(0.9f, 0.7f, 0.05f, 0.33f), duration), Read = () => { var c = material.Color; return [c.R, c.G, c.B, c.A]; }, End = [0.9f, 0.7f, 0.05f, 0.33f] },
            "rotate" => new Case
            {
                Tween = t.LocalRotateTo(new Vector3(20f, 250f, 0f), duration),
                Read = () => { var q = t.LocalRotation; return [q.X, q.Y, q.Z, q.W]; },
                End = Q(Quaternion.Normalize(Mathx.Euler(20f, 250f, 0f))),  // what assigning the angles gives
            },
            _ => throw new ArgumentException(kind),
        };

        // The comparison is made component by component, so q and -q count as different even
        // though they are the same rotation. The tween has to land on the very quaternion that End
        // computes.
        static float[] Q(Quaternion q) => [q.X, q.Y, q.Z, q.W];
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LandsExactlyOnItsEndOnTheFrameItsDurationIsReached_AndCompletesOnce(string kind)
    {
        using var host = new HeadlessHost();
        var c = Start(kind, 0.5f);
        int completed = 0;
        c.Tween.OnComplete(() => completed++);

        // 29 frames are about 0.483 s, one frame short of the duration.
        host.RunFrames(29);
        Assert.NotEqual(c.End, c.Read());
        Assert.Equal(0, completed);
        Assert.True(c.Tween.IsActive);

        host.Frame();  // 30 × 1/60 = 0.5 s
        // Exact equality on purpose: a value interpolated at t = 1 can miss the end by a rounding
        // error.
        Assert.Equal(c.End, c.Read());
        Assert.Equal(1, completed);
        Assert.True(c.Tween.IsComplete);
        Assert.False(c.Tween.IsActive);

        // Further frames must neither move the value nor repeat the callback.
        host.RunFrames(10);
        Assert.Equal(c.End, c.Read());
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.3f, 0.1f, 3)]     // 3 × 0.1f falls short of 0.3f by rounding alone
    [InlineData(0.7f, 0.1f, 7)]
    [InlineData(1f, 0.3f, 4)]       // the last frame overshoots the duration
    [InlineData(2f, 1f / 30f, 60)]
    public void CompletesOnTheFrameThatReachesTheDuration_DespiteFloatRounding(float duration, float dt, int frames)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        var tween = t.MoveTo(new Vector3(3, 0, 0), duration);
        // One frame earlier the tween must still be active, so any allowance for rounding has to
        // stay well below a frame. With steps of 0.3, three frames give 0.9 and the fourth gives
        // 1.2, yet the position still stops at 3.
        host.RunFrames(frames - 1, dt);
        Assert.True(tween.IsActive);
        host.Frame(dt);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
    }

    [Fact]
    public void WorldMovesIgnoreTheParent_LocalMovesFollowIt()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent, false);
        b.SetParent(parent, false);

        a.MoveTo(new Vector3(1, 2, 3), 0.5f);
        b.LocalMoveTo(new Vector3(1, 2, 3), 0.5f);
        host.RunFrames(30);

        // Under this parent, world (1, 2, 3) corresponds to local (-4.5, 1, 1.5), so the result
        // passes through the parent's transform and is compared with a tolerance.
        AssertNear(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(new Vector3(1, 2, 3), b.LocalPosition);
        // Scale first, then offset: 10 + 2 × 1 = 12, 2 × 2 = 4, 2 × 3 = 6.
        AssertNear(new Vector3(12, 4, 6), b.Position);
    }

    [Fact]
    public void MoveY_ChangesOnlyHeight_AndKeepsSideMotionFromOtherCode()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 2);
        t.MoveYTo(3f, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 30; i++)
        {
            t.Position += new Vector3(0.1f, 0, 0);  // something else moves it sideways
            host.Frame();
        }
        // 30 pushes of 0.1 take x from 1 to 4, and half of the linear second gives height 1.5. A
        // tween that wrote back the x it saw at the start would undo the pushes.
        AssertNear(new Vector3(4f, 1.5f, 2f), t.Position);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        fade.Alpha = 0f;
        var tween = fade.FadeTo(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        host.RunFrames(30);  // half way
        // OutQuad at 0.5 is 1 − 0.5² = 0.75, whereas a linear fade would be at 0.5.
        Assert.Equal(0.75f, fade.Alpha, 4);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheNextUpdate_NotAtCreation()
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        int completed = 0;
        // The callback is attached after FadeTo returns, so a tween that completed at creation
        // would finish before anyone could listen.
        fade.FadeTo(0f, 0f).OnComplete(() => completed++);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(0, completed);
        host.Frame(0f);  // even a frame with no time
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(1, completed);
        host.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void From_PutsTheTargetOnTheStartValueAtOnce()
    {
        using var host = new HeadlessHost();
        var fade = new SceneObject("f").AddComponent<FadeProbe>();
        // Alpha is already 1, the end value, so only From gives this fade a distance to cover.
        // Nine frames are 0.15 s, half of the duration.
        var tween = fade.FadeTo(1f, 0.3f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(0f, fade.Alpha);
        host.RunFrames(9);
        Assert.Equal(0.5f, fade.Alpha, 4);
        host.RunFrames(9);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Internal, so other test classes in the assembly can use it too. A NaN component makes the
    /// comparison false and fails the test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
