/*
 * Checks the flocking rules one at a time by calling CalculateMove directly and comparing the
 * returned vector with one worked out by hand or by Mathx. Each test first creates a headless host
 * with the game content, then takes a two-fish school and its first fish from Agent, places that
 * fish, and supplies neighbours and a target made by Node. The rules can hold state between calls,
 * as the steered cohesion and attack tests show, so the order of calls inside those tests is part
 * of what they check. The last test looks at the composites the school is really built with.
 */
namespace Shoal.Game.Tests.Runner;

public sealed class FlockBehaviorTests
{
    private static HeadlessHost Host() => new(content: GameContent.Register, seed: 2);

    /// <summary>
    /// Ignores all its inputs, so a composite's result depends only on its own weighing and
    /// capping.
    /// </summary>
    private sealed class Fixed(Vector3 move) : FlockBehavior
    {
        public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget) => move;
    }

    private static (RunnerView school, FishView agent) Agent(Vector3 at)
    {
        var school = School.Build(2);
        var agent = school.fishes[0];
        agent.Transform.Position = at;
        return (school, agent);
    }

    /// <summary>
    /// The yaw is in degrees: 0 faces +Z, 90 faces +X and 180 faces −Z, which the alignment test
    /// relies on.
    /// </summary>
    private static Transform Node(Vector3 at, float yaw = 0f)
    {
        var t = new SceneObject("neighbour").Transform;
        t.Position = at;
        t.Rotation = Mathx.Euler(0, yaw, 0);
        return t;
    }

    [Fact]
    public void A_composite_with_more_rules_than_weights_logs_the_mismatch_and_yields_nothing()
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        var rule = new CompositeBehavior
        {
            name = "Broken school",
            behaviors = new FlockBehavior[] { new Fixed(Vector3.UnitX), new Fixed(Vector3.UnitY), new Fixed(Vector3.UnitZ) },
            weights = new[] { 1f, 1f },
        };
        // Two of the three rules do have a weight, yet the result must be exactly zero: a mismatch
        // voids the whole composite, not just the rule left over.
        Assert.Equal(Vector3.Zero, rule.CalculateMove(agent, new List<Transform>(), school, null));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message == "Data mismatch in Broken school");
    }

    // Each rule's share is its move times its weight, cut to the weight's length.
    [Theory]
    [InlineData(3f, 0f, 0f, 2f, 2f, 0f, 0f)]       // 6 long: cut to 2
    [InlineData(0.5f, 0f, 0f, 2f, 1f, 0f, 0f)]     // 1 long: passes unchanged
    [InlineData(3f, 0f, 0f, 0f, 0f, 0f, 0f)]       // weight 0: no share
    public void A_composite_weighs_each_rule_and_caps_its_share_at_the_weight(float x, float y, float z, float weight, float ex, float ey, float ez)
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        // The second rule adds 0.25 along Z at weight 1, under its own cap. In the first row the
        // sum is (2, 0, 0.25), longer than 2, so the test would fail if the cap were applied to
        // the sum instead of to each share.
        var rule = new CompositeBehavior
        {
            name = "School",
            behaviors = new FlockBehavior[] { new Fixed(new Vector3(x, y, z)), new Fixed(new Vector3(0, 0, 0.25f)) },
            weights = new[] { weight, 1f },
        };
        var move = rule.CalculateMove(agent, new List<Transform>(), school, null);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez + 0.25f), move) < 1e-5f, $"got {move}");
    }

    /// <summary>
    /// With t = distance / radius, the pull is zero below t = 0.9 and the offset times t² beyond
    /// it. 13 / 15 is about 0.87, so nothing happens; 30 / 15 = 2 gives 30 · 4 = 120. The agent
    /// sits on the +X side of the centre, so the expected move points to −X.
    /// </summary>
    [Theory]
    [InlineData(13f, 0f)]
    [InlineData(15f, 15f)]     // t = 1: O · 1 · 1
    [InlineData(30f, 120f)]    // t = 2: O · 4
    public void Stay_in_radius_pulls_only_beyond_nine_tenths_and_with_the_square_of_the_distance(float distance, float pull)
    {
        using var host = Host();
        var centre = new Vector3(2, 0, 5);
        var (school, agent) = Agent(centre + new Vector3(distance, 0, 0));
        var rule = new StayInRadiusBehavior { center = centre, radius = 15f };
        var move = rule.CalculateMove(agent, new List<Transform>(), school, null);
        Assert.True(Vector3.Distance(new Vector3(-pull, 0, 0), move) < 1e-3f, $"got {move}");
    }

    [Fact]
    public void Avoidance_averages_the_push_from_close_neighbours_counting_the_agent_itself()
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        var rule = new AvoidanceBehavior();
        // 0.5625 is 0.75 squared. The radius is kept squared, so it has to be compared with
        // squared distances: 0.25 for the neighbour at 0.5 and 1 for the one at distance 1.
        Assert.Equal(0.5625f, school.SquareAvoidanceRadius);
        // The agent is in its own neighbour list. Its offset is zero, so it adds no push, but it
        // raises the count and so halves the mean further down.
        var alone = new List<Transform> { agent.Transform };
        Assert.Equal(Vector3.Zero, rule.CalculateMove(agent, alone, school, null));

        // one neighbour 0.5 to the right (inside 0.75), one 1 to the left (outside): (−0.5, 0, 0) over a count of 2
        var context = new List<Transform> { agent.Transform, Node(new Vector3(0.5f, 0, 0)), Node(new Vector3(-1f, 0, 0)) };
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0, 0), rule.CalculateMove(agent, context, school, null)) < 1e-6f);
        // With nobody in the list the count is 0, and a plain division would give NaN; the rule
        // has to answer zero.
        Assert.Equal(Vector3.Zero, rule.CalculateMove(agent, new List<Transform>(), school, null));
    }

    [Fact]
    public void Alignment_and_cohesion_take_the_mean_of_the_neighbours_and_alignment_alone_keeps_its_heading()
    {
        using var host = Host();
        var (school, agent) = Agent(new Vector3(1, 0, 0));
        // A yaw of 90 turns the agent's forward to +X, so the heading it keeps can be told from
        // the default +Z.
        agent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var empty = new List<Transform>();
        Assert.True(Vector3.Distance(Vector3.UnitX, new AlignmentBehavior().CalculateMove(agent, empty, school, null)) < 1e-6f);
        Assert.Equal(Vector3.Zero, new CohesionBehavior().CalculateMove(agent, empty, school, null));

        // The mean position is (0, 0, 3); less the agent's (1, 0, 0) that gives (−1, 0, 3).
        // Cohesion returns this offset at full length, not cut to one unit.
        var context = new List<Transform> { Node(new Vector3(0, 0, 2), 0), Node(new Vector3(0, 0, 4), 180) };
        Assert.True(new AlignmentBehavior().CalculateMove(agent, context, school, null).Length() < 1e-6f);   // opposite headings cancel
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 3), new CohesionBehavior().CalculateMove(agent, context, school, null)) < 1e-6f);
    }

    [Fact]
    public void Steered_cohesion_reaches_for_a_point_above_the_node_through_one_shared_smoothing_state()
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        // The frame runs before the positions are set, so nothing it moves can disturb them; the
        // expected step below reads Time.DeltaTime after it.
        host.Frame();
        school.Transform.Position = new Vector3(0, -1.5f, 10);   // goal (0, 0, 10): desired move (0, 0, 1)
        agent.Transform.Position = Vector3.Zero;
        var rule = new SteeredCohesionBehavior();
        var first = rule.CalculateMove(agent, new List<Transform>(), school, null);
        // Each call smooths from a zero move, and only the velocity is carried on. The 0.5 must
        // match the rule's default smooth time.
        var expectedVelocity = Vector3.Zero;
        var expected = Mathx.SmoothDamp(Vector3.Zero, Vector3.UnitZ, ref expectedVelocity, 0.5f, Time.DeltaTime);
        Assert.Equal(expected, first);
        Assert.Equal(expectedVelocity, rule.currentVelocity);
        // the next fish starts from the state the first one left
        var second = rule.CalculateMove(agent, new List<Transform>(), school, null);
        Assert.True(second.Z > first.Z, "the shared velocity carries over");
    }

    [Fact]
    public void Steered_cohesion_keeps_the_smoothing_of_the_raw_step_when_the_time_step_or_the_smooth_time_changes()
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        // One rule instance serves all the calls while expectedVelocity runs alongside it, so a
        // deviation in one call also carries into the later ones.
        var rule = new SteeredCohesionBehavior();
        var expectedVelocity = Vector3.Zero;
        // (smooth time, time step) call by call: repeats, a change of either, the first step's own pair, zero and odd values
        var calls = new (float SmoothTime, float Dt)[]
        {
            (0.5f, 0f), (0.5f, 1f / 60f), (0.5f, 1f / 60f), (0.5f, 1f / 30f), (0.8f, 1f / 30f), (0.8f, 1f / 30f),
            (0.5f, 0f), (1e-6f, 1f / 60f), (0f, 1f / 60f), (-1f, 0.02f), (0.5f, 0.25f), (0.5f, 1f / 60f),
            (0.5f + 6e-8f, 1f / 60f), (0.5f, MathF.BitIncrement(1f / 60f)), (0.5f, 1f / 60f),
        };
        for (int i = 0; i < calls.Length; i++)
        {
            var (smoothTime, dt) = calls[i];
            rule.agentSmoothTime = smoothTime;
            var at = new Vector3(0.3f * i, -0.2f * i, 2f - i);
            var sums = new FlockSums(at, Vector3.UnitZ, new Vector3(1f, -1f, 3f), dt);
            var got = rule.CalculateMove(agent, in sums, school, null);
            // The goal is the node at (1, −1, 3) raised by 1.5. In call 0 the agent is at (0, 0,
            // 2), so the offset is (1, 0.5, 1), 1.5 long, and is cut to (2/3, 1/3, 2/3).
            var desired = Mathx.ClampMagnitude(new Vector3(1f, 0.5f, 3f) - at, 1f);
            var expected = Mathx.SmoothDamp(Vector3.Zero, desired, ref expectedVelocity, smoothTime, dt);
            Assert.True(SameBits(expected, got) && SameBits(expectedVelocity, rule.currentVelocity),
                $"call {i} ({smoothTime:R}, {dt:R}): {got:R} and {rule.currentVelocity:R}, the raw step {expected:R} and {expectedVelocity:R}");
        }
    }

    /// <summary>
    /// Compares bit patterns because float == takes 0 and −0 as equal and NaN as different from
    /// itself.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    [Fact]
    public void Attack_goes_for_the_target_at_most_one_unit_and_traces_a_change_of_target()
    {
        using var host = Host();
        var (school, agent) = Agent(Vector3.Zero);
        var rule = new AttackBehavior();
        var none = new List<Transform>();
        Assert.Equal(Vector3.Zero, rule.CalculateMove(agent, none, school, null));
        // A target 7 away is cut to one unit, while the next one, 0.5 away, is returned as it is:
        // the limit shortens a move but does not stretch it.
        Assert.Equal(new Vector3(0, 0, 1), rule.CalculateMove(agent, none, school, Node(new Vector3(0, 0, 7))));
        Assert.Equal(new Vector3(0.5f, 0, 0), rule.CalculateMove(agent, none, school, Node(new Vector3(0.5f, 0, 0))));
        // Called only for the trace it leaves when the target is dropped; the move is not checked.
        rule.CalculateMove(agent, none, school, null);

        var lines = new List<string>();
        foreach (var e in Debug.Entries)
            if (e.Message.StartsWith("ATTACCKKKK", StringComparison.Ordinal)) lines.Add(e.Message);
        // The comparison covers number and order, so a trace repeated without a change of target
        // would fail here.
        Assert.Equal(new[] { "ATTACCKKKK1", "ATTACCKKKK1", "ATTACCKKKK2", "ATTACCKKKK1" }, lines);
    }

    [Fact]
    public void The_school_behaviours_are_composites_of_the_flocking_rules_with_matching_weights()
    {
        using var host = Host();
        var school = School.Build(3);
        var running = Assert.IsType<CompositeBehavior>(school.behavior);
        var won = Assert.IsType<CompositeBehavior>(school.winBehavior);
        // Unequal lengths would make the composite log an error and return zero, leaving the
        // school without any steering.
        Assert.Equal(running.behaviors.Length, running.weights.Length);
        Assert.Equal(won.behaviors.Length, won.weights.Length);
        Assert.Contains(running.behaviors, b => b is AttackBehavior);
        Assert.Contains(running.behaviors, b => b is SteeredCohesionBehavior);
        // The school holds the very instance that Resources.Load returns, so state kept in a rule,
        // such as the smoothing velocity, is shared with whoever else loads that path.
        Assert.Same(Resources.Load<FlockBehavior>(RunnerContent.BehaviorPath), school.behavior);
        Assert.Same(Resources.Load<FlockBehavior>(RunnerContent.WinBehaviorPath), school.winBehavior);
    }
}
