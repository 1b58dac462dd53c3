/*
 * Checks Easing.Evaluate against properties that hold for whole groups of curves, then against a
 * few values known from the formulas. AllEases feeds the endpoint test from the enum itself, so a
 * new Ease member is covered there without an edit, whereas the family test and the known values
 * list their curves by hand and need a new row.
 */
namespace Shoal.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_IsExactAtBothEnds_AndContinuousNearThem(Ease ease)
    {
        // The ends are compared without tolerance, and inputs beyond them are clamped. The two
        // range checks then look just inside each end, where a formula that jumps away from the
        // exact end value would show.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    // The standard families: an In curve is the Out curve turned half round, InOut passes the middle at 0.5
    // and (except Back and Elastic, whose InOut forms use their own constants) is In and Out joined.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true)]
    public void InOutAndInOut_AreMirrorsOfEachOther(Ease @in, Ease @out, Ease inOut, bool joined)
    {
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
        foreach (float t in new[] { 0.1f, 0.25f, 0.4f, 0.6f, 0.9f })
        {
            // With the quadratic pair at t = 0.25, Out(0.75) = 0.9375, so In(0.25) must be 0.0625.
            Assert.Equal(1f - Easing.Evaluate(@out, 1f - t), Easing.Evaluate(@in, t), 4);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 4);
            if (!joined) continue;
            // Each half is squeezed to half its width and height. For the quadratic family, t =
            // 0.25 gives In(0.5) / 2 = 0.125, and t = 0.6 gives 0.5 + Out(0.2) / 2 = 0.68.
            float expected = t < 0.5f ? Easing.Evaluate(@in, 2f * t) / 2f : 0.5f + Easing.Evaluate(@out, 2f * t - 1f) / 2f;
            Assert.Equal(expected, Easing.Evaluate(inOut, t), 4);
        }
    }

    /// <summary>
    /// OutSine at a third is sin 30° = 0.5. OutBounce at 1 / 2.75 is the first touch of the top,
    /// well before the curve ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void KnownValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershoots_BounceStaysInRange()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        for (float t = 0; t <= 1f; t += 0.01f)
            Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1.0001f);
    }
}
