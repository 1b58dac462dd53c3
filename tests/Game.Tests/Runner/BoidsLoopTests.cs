using Project.Game.Enemy;

namespace Shoal.Game.Tests.Runner;

[StartsFirst(Seconds = 0.25)]
public sealed class BoidsLoopTests
{
    private static HeadlessHost Host() => new(content: GameContent.Register, seed: 11);

    private static (RunnerView school, RecordingBehavior rule) Flock(int fish, Vector3 move = default)
    {
        var school = School.Build(fish);
        // the template's own fish stand apart: bring them into the gate-made cluster
        for (int i = 0; i < school.fishes.Count; i++) school.fishes[i].Transform.LocalPosition = new Vector3(0, 0, 0.001f * i);
        var rule = new RecordingBehavior(move);
        school.behavior = rule;
        return (school, rule);
    }

    // All fish stand within 0.1 of each other, so every fish is every other fish's neighbour. With a constant
    // stride the sampled neighbours are fish 0, s, 2s, ... and each examined fish costs one draw.
    [Theory]
    [InlineData(99, 0u, 99, 99, 0)]          // below 100: every fish examined, no draws
    [InlineData(100, 0u, 100, 50, 50)]       // from 100: sampled at stride 2, but nobody skips the behaviour
    [InlineData(100, 3u, 100, 20, 20)]       // stride 5
    [InlineData(101, 0u, 51, 51, 51)]        // above 100: the first pass (divisor 2) thins out the even fish but fish 0
    public void Neighbour_sampling_and_thinning_start_at_100_and_above_100_fish(int fish, uint draw, int asked, int neighbours, int drawsPerSearch)
    {
        using var host = Host();
        var (school, rule) = Flock(fish);
        GlobalRandom.SetSource(new ConstantSource(draw));

        school.StartRun();   // the first pass runs inside the call

        Assert.Equal(asked, rule.Calls.Count);
        Assert.Equal((long)asked * drawsPerSearch, GlobalRandom.DrawCount);
        int stride = 2 + (int)(draw % 4);
        foreach (var call in rule.Calls)
        {
            Assert.Equal(neighbours, call.Context.Length);
            Assert.Same(school.fishes[0].Transform, call.Context[0]);
            if (fish < 100) Assert.Contains(call.Agent.Transform, call.Context);
            else
                for (int k = 0; k < call.Context.Length; k++) Assert.Same(school.fishes[k * stride].Transform, call.Context[k]);
        }
    }

    /// <summary>The school's own behaviour, but reading the neighbours' list: the loop's list path.</summary>
    private sealed class ListReading(FlockBehavior inner) : FlockBehavior
    {
        public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
            => inner.CalculateMove(agent, context, flock, singleTarget);
    }

    private static List<(Vector3, Quaternion)[]> Play(int fish, bool crowd, bool boss, bool listPath, int frames)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        EffectManager.Create(null);
        var school = School.Build(fish);
        // a turned and shifted stage: re-parenting the fish to it at the win moves them by a rounding
        if (boss) school.Transform.Parent!.SetPositionAndRotation(new Vector3(3.3f, 0.7f, -1.9f), Mathx.Euler(0f, 33f, 0f));
        if (listPath)
        {
            school.behavior = new ListReading(school.behavior!);
            school.winBehavior = new ListReading(school.winBehavior!);
        }
        if (crowd) Crowds.OnCourse(school.courseData!, 6);
        school.StartRun();
        BossView? theBoss = null;
        if (boss)
        {
            // a boss of 5 hit points before the school, and the stage's win step on its death: the fight ends,
            // the fish are re-parented and flock on with the win behaviour
            var template = Templates.Load<BossView>(BossView.TemplatePath);
            template.maxHP = 5f;
            theBoss = BossView.Create(null);
            var node = school.Transform;
            theBoss.Transform.Position = node.Position + 4f * node.Forward + Vector3.UnitY;
            theBoss.OnDie.Subscribe(school.Win);
            school.BossAttack(theBoss);
            theBoss.AttackMode(school);
        }
        var record = new List<(Vector3, Quaternion)[]>();
        for (int f = 0; f < frames; f++)
        {
            school.IncreaseLane(1.5f * MathF.Sin(f * 0.07f));
            host.Frame();
            var poses = new (Vector3, Quaternion)[school.fishes.Count];
            for (int i = 0; i < poses.Length; i++) poses[i] = (school.fishes[i].Transform.Position, school.fishes[i].Transform.Rotation);
            record.Add(poses);
        }
        if (crowd) Assert.True(school.Crowd is not null, "the school never met the crowd");
        if (boss) Assert.Equal(RunnerBase.State.Win, school.state);
        return record;
    }

    // The loop sums a fish's neighbours as it finds them for a behaviour that reads sums; a list reader gets the
    // nodes. Both must give every fish the same place and turn, to the bit, frame after frame, kills and all.
    [Theory]
    [InlineData(60, false, false)]     // every fish searched in full
    [InlineData(160, false, false)]    // sampled and thinned, steered from side to side
    [InlineData(160, true, false)]     // into a crowd: targets, strikes, kills
    [InlineData(160, false, true)]     // the boss killed, the school won and its fish re-parented
    public void Summed_neighbours_move_every_fish_exactly_as_the_list_of_neighbours_does(int fish, bool crowd, bool boss)
    {
        const int frames = 240;
        var summed = Play(fish, crowd, boss, listPath: false, frames);
        var listed = Play(fish, crowd, boss, listPath: true, frames);
        for (int f = 0; f < frames; f++)
        {
            Assert.True(summed[f].Length == listed[f].Length, $"frame {f}: {summed[f].Length} fish summed, {listed[f].Length} listed");
            for (int i = 0; i < summed[f].Length; i++)
            {
                var (p, r) = summed[f][i];
                var (q, s) = listed[f][i];
                Assert.True(Bits(p) == Bits(q) && Bits(r.X, r.Y, r.Z, r.W) == Bits(s.X, s.Y, s.Z, s.W),
                    $"frame {f}, fish {i}: summed {p} {r}, listed {q} {s}");
            }
        }
        if (crowd) Assert.True(summed[^1].Length < fish, "nobody died in the fight");
    }

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(float x, float y, float z, float w)
        => (BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(z), BitConverter.SingleToInt32Bits(w));

    /// <summary>
    /// A rule that reads sums and, whenever it is asked, sums the agent's neighbours afresh from the scene graph as it
    /// stands at that moment, writing down every sum that differs from the loop's. Its move scatters the fish.
    /// </summary>
    private sealed class SceneGraphCheck : FlockBehavior
    {
        public readonly List<string> Faults = new();
        public int Calls;

        internal override bool ReadsSums => true;

        public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
            => throw new InvalidOperationException("a sums reader is handed its sums");

        internal override Vector3 CalculateMove(FishView agent, in FlockSums sums, RunnerView flock, Transform? singleTarget)
        {
            Calls++;
            var me = agent.Transform;
            var expected = new FlockSums(me.Position, me.Forward, flock.Transform.Position, Time.DeltaTime);
            foreach (var fish in flock.fishes)
            {
                var node = fish.Transform;
                if (Vector3.Distance(me.Position, node.Position) < flock.neighborRadius)
                    expected.Add(node.Position, node.Forward, flock.SquareAvoidanceRadius);
            }
            if (!Same(expected, sums))
                Faults.Add($"call {Calls}, fish {flock.fishes.IndexOf(agent)}: {Show(sums)}, the scene graph's {Show(expected)}");
            return new Vector3(MathF.Sin(0.37f * Calls), 0.2f * MathF.Cos(0.11f * Calls), MathF.Cos(0.23f * Calls));
        }

        private static bool Same(in FlockSums a, in FlockSums b)
            => Bits(a.AgentPosition) == Bits(b.AgentPosition) && Bits(a.AgentForward) == Bits(b.AgentForward)
               && Bits(a.SchoolPosition) == Bits(b.SchoolPosition) && a.DeltaTime.Equals(b.DeltaTime)
               && a.Count == b.Count && Bits(a.PositionSum) == Bits(b.PositionSum) && Bits(a.ForwardSum) == Bits(b.ForwardSum)
               && a.AvoidCount == b.AvoidCount && Bits(a.AvoidSum) == Bits(b.AvoidSum);

        private static string Show(in FlockSums s)
            => $"at {s.AgentPosition} heading {s.AgentForward}, school at {s.SchoolPosition}, step {s.DeltaTime}: {s.Count} near, {s.PositionSum}, {s.ForwardSum}; {s.AvoidCount} close, {s.AvoidSum}";
    }

    public enum Nudge { None, OneFishByHand, OneFishTurnedByHand, SchoolMoved, SchoolTurned, SchoolTiltedAndScaled, FishKilled, FishGained, OneFishHoldsForStrike }

    // The loop keeps every fish's position and forward between passes and reads again only the fish whose pose has
    // changed since; whatever moves a fish from outside the loop, each agent must get the sums of the scene as it is.
    // 9 fish fill one vector of the test and spill into the next; a kill takes them to 8 or fewer.
    [Theory]
    [InlineData(Nudge.None)]
    [InlineData(Nudge.OneFishByHand)]
    [InlineData(Nudge.OneFishTurnedByHand)]   // the school only moves: every other fish keeps the forward of its last turn
    [InlineData(Nudge.SchoolMoved)]
    [InlineData(Nudge.SchoolTurned)]
    [InlineData(Nudge.SchoolTiltedAndScaled)]  // every row of the school's matrix in every fish's world position
    [InlineData(Nudge.FishKilled)]
    [InlineData(Nudge.FishGained)]
    [InlineData(Nudge.OneFishHoldsForStrike)]   // a fish that neither swims nor turns keeps its entry
    public void Every_agent_gets_the_sums_of_the_scene_as_it_stands_whatever_moved_its_fish_between_passes(Nudge nudge)
    {
        using var host = Host();
        var school = School.Build(9);
        // a loose cluster: fish come in and out of each other's radius as they scatter
        for (int i = 0; i < school.fishes.Count; i++) school.fishes[i].Transform.LocalPosition = new Vector3(0.4f * (i % 3), 0.1f * i, 0.5f * (i / 3));
        var rule = new SceneGraphCheck();
        school.behavior = rule;
        school.StartRun();
        var boss = nudge == Nudge.OneFishHoldsForStrike ? BossView.Create(null) : null;
        for (int f = 0; f < 40; f++)
        {
            var fishes = school.fishes;
            switch (nudge)
            {
                case Nudge.OneFishByHand:
                    fishes[f % fishes.Count].Transform.LocalPosition = fishes[(f + 4) % fishes.Count].Transform.LocalPosition + new Vector3(0.3f, 0f, 0f);
                    break;
                case Nudge.OneFishTurnedByHand:
                    fishes[f % fishes.Count].Transform.LocalRotation = Mathx.Euler(7f * f, 40f + 13f * f, 0f);
                    school.Transform.Position += new Vector3(0f, 0f, 0.25f);
                    break;
                case Nudge.SchoolMoved:
                    school.Transform.Position += new Vector3(0.25f, 0f, 0.5f);
                    break;
                case Nudge.SchoolTurned:
                    school.Transform.Rotation = Mathx.Euler(0f, 9f * f, 0f);
                    break;
                case Nudge.SchoolTiltedAndScaled:
                    // through the stage the school runs on, which the school's own run never sets
                    var stage = school.Transform.Parent!;
                    stage.SetPositionAndRotation(new Vector3(1.7f + 0.31f * f, -0.45f, 2.9f - 0.13f * f), Mathx.Euler(11f * f, 7f + 9f * f, 5f - 3f * f));
                    stage.LocalScale = new Vector3(1.3f + 0.01f * f, 0.8f, 1.1f - 0.005f * f);
                    break;
                case Nudge.FishKilled when f % 10 == 5 && fishes.Count > 1:
                    school.KillFish(fishes[f % fishes.Count]);
                    break;
                case Nudge.FishGained when f % 10 == 5:
                    school.PassGate(School.Gate(OperatorType.Add), 2);
                    break;
                case Nudge.OneFishHoldsForStrike:
                    // a target within reach the whole time while the school runs on: the fish strikes and holds
                    boss!.Transform.Position = fishes[4].Transform.Position;
                    fishes[4].targetAttack = boss.Transform;
                    break;
            }
            host.Frame();
        }
        Assert.True(rule.Calls >= 40 * 5, $"the rule was asked {rule.Calls} times");
        Assert.True(rule.Faults.Count == 0, string.Join("\n", rule.Faults.Take(5)));
        if (nudge == Nudge.FishKilled) Assert.Equal(5, school.fishes.Count);
        if (nudge == Nudge.FishGained) Assert.Equal(17, school.fishes.Count);
        if (boss is not null) Assert.True(boss.CurrentHP < boss.maxHP, "the fish never struck");
    }

    [Fact]
    public void Above_100_fish_the_thinning_divisor_cycles_2_3_4_5_1_and_fish_0_always_runs_its_rule()
    {
        using var host = Host();
        var (school, rule) = Flock(101);
        school.StartRun();
        int[] divisors = { 2, 3, 4, 5, 1, 2, 3 };
        foreach (int j in divisors)
        {
            var asked = new HashSet<FishView>();
            foreach (var call in rule.Calls) asked.Add(call.Agent);
            for (int i = 0; i < school.fishes.Count; i++)
                Assert.Equal(i == 0 || i % j != 0, asked.Contains(school.fishes[i]));
            rule.Calls.Clear();
            host.Frame();
        }
    }

    [Fact]
    public void A_fish_skipped_by_the_thinning_takes_the_cheap_step_its_speed_halving()
    {
        using var host = Host();
        var (school, _) = Flock(101, new Vector3(0, 0, 1));
        school.StartRun();
        var fish3 = school.fishes[3];
        var fish4 = school.fishes[4];
        Assert.Equal(new Vector3(0, 0, 2.5f), fish3.LastVelocity);   // divisor 2: half the capped 5
        Assert.Equal(Vector3.Zero, fish4.LastVelocity);
        host.Frame();   // divisor 3: fish 3 coasts, fish 4 swims
        Assert.Equal(new Vector3(0, 0, 1.25f), fish3.LastVelocity);
        Assert.Equal(new Vector3(0, 0, 2.5f), fish4.LastVelocity);
        host.Frame();   // divisor 4: the other way round
        Assert.Equal(new Vector3(0, 0, 0.5f * 1.25f + 2.5f), fish3.LastVelocity);
        Assert.Equal(new Vector3(0, 0, 1.25f), fish4.LastVelocity);
    }

    // The rule's move is multiplied by the drive factor 10 and capped at length 5; the fish keeps half of it in
    // its first smoothing step.
    [Theory]
    [InlineData(1f, 0f, 0f, 2.5f)]
    [InlineData(0.3f, 0f, 0f, 1.5f)]
    [InlineData(0f, 0.5f, 0f, 2.5f)]     // exactly at the cap
    [InlineData(3f, 4f, 0f, 2.5f)]
    public void The_move_is_driven_by_10_and_capped_at_the_fish_top_speed(float x, float y, float z, float halfSpeed)
    {
        using var host = Host();
        var move = new Vector3(x, y, z);
        var (school, _) = Flock(3, move);
        school.StartRun();
        foreach (var fish in school.fishes)
        {
            Assert.Equal(halfSpeed, fish.LastVelocity.Length(), 1e-5f);
            Assert.True(Vector3.Distance(Vector3.Normalize(move) * halfSpeed, fish.LastVelocity) < 1e-5f);
        }
    }

    [Fact]
    public void In_a_boss_fight_every_fish_targets_the_boss_in_every_pass()
    {
        using var host = Host();
        var (school, rule) = Flock(12);
        var boss = BossView.Create(null);
        boss.Transform.Position = school.Transform.Position + new Vector3(0, 1, 30);
        school.StartRun();
        Assert.All(rule.Calls, c => Assert.Null(c.Target));   // no fight, no target

        school.BossAttack(boss);
        Assert.Equal(RunnerBase.State.Battle, school.state);
        Assert.Equal(0f, school.CurSpeed);
        for (int pass = 0; pass < 3; pass++)
        {
            rule.Calls.Clear();
            school.fishes[pass].targetAttack = school.fishes[5].Transform;   // whatever a fish had, the boss wins
            host.Frame();
            Assert.Equal(12, rule.Calls.Count);
            Assert.All(rule.Calls, c => Assert.Same(boss.Transform, c.Target));
            Assert.All(school.fishes, f => Assert.Same(boss.Transform, f.targetAttack));
        }
    }

    private sealed class TestCrowd : EnemyCrowd
    {
        public readonly List<Transform> enemies = new();
        public int picks;

        public override Transform? GetRandomFish()
        {
            var pick = enemies[picks % enemies.Count];
            picks++;
            return Alive(pick.SceneObject) ? pick : null;
        }
    }

    [Fact]
    public void In_a_crowd_fight_a_fish_keeps_its_enemy_until_it_is_gone_then_draws_another()
    {
        using var host = Host();
        var (school, rule) = Flock(6);
        var crowd = new SceneObject("crowd").AddComponent<TestCrowd>();
        for (int i = 0; i < 12; i++) crowd.enemies.Add(new SceneObject("enemy " + i).Transform);
        crowd.Transform.Position = school.Transform.Position + new Vector3(0, 0, 20);
        school.StartRun();
        school.GroupAttack(crowd);
        rule.Calls.Clear();
        host.Frame();
        Assert.Equal(6, crowd.picks);
        var first = new Transform?[6];
        for (int i = 0; i < 6; i++) first[i] = school.fishes[i].targetAttack;
        Assert.All(rule.Calls, c => Assert.NotNull(c.Target));

        host.Frame();
        Assert.Equal(6, crowd.picks);   // everybody kept their enemy

        EngineObject.Destroy(first[2]!.SceneObject);
        host.Frame();   // destroyed at the end of this frame: the pass still saw it
        host.Frame();
        Assert.Equal(7, crowd.picks);
        for (int i = 0; i < 6; i++)
        {
            if (i == 2) Assert.NotSame(first[2], school.fishes[i].targetAttack);
            else Assert.Same(first[i], school.fishes[i].targetAttack);
        }
    }

    [Fact]
    public void The_loop_rereads_the_list_every_pass_and_ends_with_the_school()
    {
        using var host = Host();
        var (school, rule) = Flock(4);
        school.StartRun();
        school.fishes[0].Die();
        host.Frame();
        Assert.Equal(3, rule.Calls.Count - 4);

        school.Dispose();
        host.Frame();
        rule.Calls.Clear();
        host.RunFrames(3);
        Assert.Empty(rule.Calls);
    }
}
