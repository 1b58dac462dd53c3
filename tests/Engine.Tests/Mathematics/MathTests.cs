/*
 * Checks the helpers in Mathx, the Euler angles of a transform and the GlobalRandom generator
 * against values worked out by hand or by a plain loop. Vectors mostly go through Near and angles
 * through NearAngle, which allow for rounding; exact equality is used where a result must land on
 * its target or repeat a draw. The random tests open a HeadlessHost first and, where numbers are
 * compared, restart the generator from a known seed or source, because its state is static and
 * carries over between draws.
 */
namespace Shoal.Engine.Tests.Mathematics;

public sealed class MathTests
{
    /// <summary>
    /// A NaN distance makes the comparison false, so a NaN result fails instead of slipping
    /// through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Goes through DeltaAngle so that 359.9999 and 0 count as neighbours, not as a whole turn
    /// apart.
    /// </summary>
    private static void NearAngle(float expected, float actual, float tol = 1e-3f)
        => Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= tol, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// A row holds three angles in degrees, then the expected forward, then the expected right.
    /// </summary>
    [Theory]
    // yaw turns +Z toward +X: forward (sin y, 0, cos y)
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0, 0, 0, 1)]
    // positive pitch looks down
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0)]
    // roll turns right toward up
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0)]
    // Z, then X, then Y: pitch 90 then yaw 90 points forward down and right along -Z
    [InlineData(90, 90, 0, 0, -1, 0, 0, 0, -1)]
    public void Euler_angles_give_forward_and_right(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // In the last row pitch turns +Z to -Y, which the yaw about Y leaves alone, while right
        // goes from +X to -Z by the yaw. With the yaw first, forward would end at +X.
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
    }

    [Theory]
    [InlineData(0, 350, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(0, 0, 270)]
    [InlineData(45, 359.5f, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        NearAngle(x, e.X); NearAngle(y, e.Y); NearAngle(z, e.Z);
        // NearAngle would accept -10 for 350, so these ranges are what hold the read-back to 0 up
        // to 360.
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.X, 0f, 359.9999f);
    }

    [Fact]
    public void Euler_read_back_of_yaw_350_is_350_not_minus_10()
    {
        var e = Mathx.ToEuler(Mathx.Euler(0, 350, 0));
        Assert.Equal(350f, e.Y, 3);
        Assert.Equal(0f, e.X, 3);
    }

    [Fact]
    public void Looking_straight_down_keeps_the_yaw()
    {
        var q = Mathx.Euler(90, 30, 0);
        // At pitch 90 yaw and roll turn about the same line, so the three angles are not unique;
        // the rotation rebuilt from them is compared instead.
        var back = Mathx.Euler(Mathx.ToEuler(q));
        Assert.True(Mathx.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var q = Mathx.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Right is up cross forward: (0, 1, 0) x (1, 0, 0) = (0, 0, -1).
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
        Assert.Equal(90f, Mathx.ToEuler(q).Y, 3);

        // This direction has length 1.41, so the row also shows that the input need not be
        // normalised.
        var diag = Mathx.LookRotation(new Vector3(0, 1, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.Transform(Vector3.UnitZ, diag));
        Assert.Equal(315f, Mathx.ToEuler(diag).X, 3);  // looking up is a negative pitch
    }

    [Fact]
    public void LookRotation_of_zero_is_identity_and_parallel_up_still_points_forward()
    {
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Up cross forward is zero here and gives no right axis; the roll is then a free choice,
        // so forward alone is checked.
        var up = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
    }

    [Theory]
    [InlineData(0, 90, 30, 30)]     // turns by the step
    [InlineData(0, 90, 200, 90)]    // never overshoots
    [InlineData(350, 10, 5, 355)]   // the short way round
    public void RotateTowards_turns_by_at_most_the_step(float fromYaw, float toYaw, float step, float expectedYaw)
    {
        var r = Mathx.RotateTowards(Mathx.Euler(0, fromYaw, 0), Mathx.Euler(0, toYaw, 0), step);
        NearAngle(expectedYaw, Mathx.ToEuler(r).Y, 1e-2f);
    }

    [Fact]
    public void RotateTowards_for_vectors_turns_and_changes_length_by_at_most_the_steps()
    {
        // The directions are a quarter turn apart and the step covers half of it; the length goes
        // from 1 toward 2 by at most 0.5, which gives 1.5.
        var v = Mathx.RotateTowards(new Vector3(0, 0, 1), new Vector3(2, 0, 0), MathF.PI / 4, 0.5f);
        Near(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) * 1.5f, v);
        Near(new Vector3(3, 0, 0), Mathx.RotateTowards(new Vector3(0, 0, 1), new Vector3(3, 0, 0), 10f, 10f));
    }

    [Fact]
    public void MoveTowards_steps_and_lands_exactly()
    {
        Near(new Vector3(0, 0, 1), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 1));
        // The distance equals the step, 5, so the target itself must come back, without rounding.
        Assert.Equal(new Vector3(3, 4, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 5));
        // Distance and step are both 0, where dividing by the distance would give NaN.
        Assert.Equal(new Vector3(3, 4, 0), Mathx.MoveTowards(new Vector3(3, 4, 0), new Vector3(3, 4, 0), 0));
        Assert.Equal(7f, Mathx.MoveTowards(5f, 7f, 3f));
        Assert.Equal(4f, Mathx.MoveTowards(5f, -7f, 1f));
    }

    [Fact]
    public void SmoothDamp_matches_the_critically_damped_step_and_never_overshoots()
    {
        // one step by hand: smoothTime 1, dt 0.1 → ω = 2, x = 0.2, exp = 1/(1 + 0.2 + 0.0192 + 0.00188)
        float v = 0;
        float got = Mathx.SmoothDamp(0f, 10f, ref v, 1f, 0.1f);
        // 0.04 and 0.008 are the square and cube of x = 0.2.
        float exp = 1f / (1f + 0.2f + 0.48f * 0.04f + 0.235f * 0.008f);
        // temp is -2, so the position becomes 10 - 12 * 0.819 = 0.173 and the velocity 4 * 0.819 =
        // 3.276.
        float change = -10f, temp = 2f * change * 0.1f;   // (v + ω·change)·dt
        Assert.Equal(10f + (change + temp) * exp, got, 4);
        Assert.Equal(-(2f * temp) * exp, v, 4);

        // SmoothDamp carries its velocity from call to call through the ref argument, so a fresh
        // run has to clear it along with the position.
        float pos = 0; v = 0;
        for (int i = 0; i < 600; i++)
        {
            pos = Mathx.SmoothDamp(pos, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(pos <= 10f);
        }
        Assert.Equal(10f, pos, 3);

        var vel = Vector3.Zero;
        var p3 = Vector3.Zero;
        // At a top speed of 1 the 5 units take at least 5 seconds; 600 frames give 10.
        for (int i = 0; i < 600; i++) p3 = Mathx.SmoothDamp(p3, new Vector3(0, 0, 5), ref vel, 0.2f, 1f / 60f, maxSpeed: 1f);
        Near(new Vector3(0, 0, 5), p3, 1e-3f);
        var v2 = Vector3.Zero;
        var first = Mathx.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 100), ref v2, 0.2f, 0.1f, maxSpeed: 1f);
        Assert.True(first.Z <= 0.1f + 1e-4f, $"max speed 1 moves at most 0.1 in 0.1 s, moved {first.Z}");
    }

    [Fact]
    public void ClampMagnitude_keeps_short_vectors_and_shortens_long_ones()
    {
        Assert.Equal(new Vector3(1, 0, 0), Mathx.ClampMagnitude(new Vector3(1, 0, 0), 2));
        Near(new Vector3(0, 0.6f, 0.8f), Mathx.ClampMagnitude(new Vector3(0, 3, 4), 1));
    }

    [Fact]
    public void GlobalRandom_draws_within_its_bounds_and_repeats_for_a_seed()
    {
        using var host = new HeadlessHost();
        GlobalRandom.InitState(7);
        // The integer draw is widened to float here, so the three kinds of draw fit one array.
        var first = new[] { GlobalRandom.Value, GlobalRandom.Range(2f, 3f), GlobalRandom.Range(0, 10) };
        GlobalRandom.InitState(7);
        Assert.Equal(first, new[] { GlobalRandom.Value, GlobalRandom.Range(2f, 3f), GlobalRandom.Range(0, 10) });
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(GlobalRandom.Value, 0f, 1f);
            // The upper bound of an integer range is left out, so -1, 0 and 1 are the possible
            // results.
            Assert.InRange(GlobalRandom.Range(-1, 2), -1, 1);
            Assert.True(GlobalRandom.InsideUnitSphere.Length() <= 1.0001f);
        }
        Assert.Equal(5, GlobalRandom.Range(5, 5));
    }

    private sealed class Fixed(uint value) : IRandomSource { public uint NextUInt() => value; }

    /// <summary>
    /// Computes each number from the one before, starting from a fixed value, so two new instances
    /// give the same sequence.
    /// </summary>
    private sealed class Counting : IRandomSource
    {
        private uint _n = 12345;
        public uint NextUInt() => _n = _n * 1664525u + 1013904223u;
    }

    [Theory]
    [InlineData(0, 249, 2, 6, false)]    // the boids loop's sample: a span of 4
    [InlineData(0, 100, 2, 5, false)]    // a span of 3
    [InlineData(0, 8, 2, 3, false)]      // a span of 1: 4, 5, 6 and 7 steps end the walk at each step of a four-step turn
    [InlineData(0, 10, 2, 3, false)]
    [InlineData(0, 12, 2, 3, false)]
    [InlineData(0, 14, 2, 3, false)]
    [InlineData(7, 1000, 1, 10, false)]
    [InlineData(0, 249, 2, 6, true)]     // another generator
    [InlineData(0, 50, 3, 3, false)]     // a fixed step draws nothing
    [InlineData(10, 10, 2, 6, false)]    // an empty walk draws nothing
    public void GlobalRandom_strides_are_the_walk_of_integer_draws(int start, int end, int minStep, int maxStepExclusive, bool otherSource)
    {
        using var host = new HeadlessHost();
        // Run before both walks. It must hand over a new Counting each time, since a used one
        // would go on from where the first walk left it.
        void Seed()
        {
            if (otherSource) GlobalRandom.SetSource(new Counting());
            else GlobalRandom.InitState(5);
        }
        Seed();
        var walked = new List<int>();
        // The reference walk. The step that passes the end is drawn too, though it adds no index,
        // so it belongs in the count. With a range of 2 to 3 the step is 2, and 0 to 8 gives 0, 2,
        // 4, 6.
        for (int index = start; index < end; index += GlobalRandom.Range(minStep, maxStepExclusive)) walked.Add(index);
        // Read before the extra draw below, which probes the generator's state and would raise the
        // count.
        long draws = GlobalRandom.DrawCount;
        float next = GlobalRandom.Value;

        Seed();
        var indices = new int[end - start + 1];
        int n = GlobalRandom.Strides(indices, start, end, minStep, maxStepExclusive);
        Assert.Equal(walked, indices[..n]);
        Assert.Equal(draws, GlobalRandom.DrawCount);
        Assert.Equal(next, GlobalRandom.Value);   // the generator goes on where the walk left it
    }

    [Fact]
    public void GlobalRandom_strides_refuse_a_walk_that_never_ends_or_does_not_fit()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => GlobalRandom.Strides(new int[10], 0, 10, 0, 3));
        // Steps of 2 can visit five indices, 0, 2, 4, 6 and 8, one more than the array holds.
        Assert.Throws<ArgumentException>(() => GlobalRandom.Strides(new int[4], 0, 10, 2, 6));
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(0, 10)]
    [InlineData(-5, 3)]
    [InlineData(0, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1, int.MaxValue)]
    public void GlobalRandom_integer_draws_are_the_remainder_of_the_draw_by_the_span(int min, int maxExclusive)
    {
        // the integer draw is pinned: the same numbers from the same generator, whatever arithmetic computes them
        using var host = new HeadlessHost();
        // Runs in step with GlobalRandom, one raw number for each Range; a Range taking two or
        // none would shift all later results.
        var raw = new XorShift128(11);
        GlobalRandom.InitState(11);
        for (int i = 0; i < 500; i++)
        {
            // Subtracted as long, because int.MaxValue - int.MinValue is 4294967295 and does not
            // fit an int. For 2 to 6 the span is 4, and a raw 10 gives 2 + 10 % 4 = 4.
            ulong span = (ulong)((long)maxExclusive - min);
            int expected = (int)(min + (long)(raw.NextUInt() % span));
            Assert.Equal(expected, GlobalRandom.Range(min, maxExclusive));
        }
        Assert.Equal(500, GlobalRandom.DrawCount);
    }

    [Fact]
    public void GlobalRandom_value_includes_both_ends()
    {
        using var host = new HeadlessHost();
        GlobalRandom.SetSource(new Fixed(0));
        Assert.Equal(0f, GlobalRandom.Value);
        GlobalRandom.SetSource(new Fixed(uint.MaxValue));
        Assert.Equal(1f, GlobalRandom.Value);
        Assert.Equal(3f, GlobalRandom.Range(2f, 3f));
        // Three draws were made, but setting the second source restarted the count, leaving one
        // for Value and one for the float Range.
        Assert.Equal(2, GlobalRandom.DrawCount);
    }
}
