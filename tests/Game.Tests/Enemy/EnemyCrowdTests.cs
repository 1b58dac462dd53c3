/*
 * Tests enemy crowds: how their fish are spread over rings of slots, how they move to those slots
 * each frame, and how a crowd fights the school. The slot tests call GetPositionListAround
 * themselves and compare its result with the TargetPos the crowd gave its fish. The fight tests
 * bring a school into contact, either by placing a fish by hand as Engaged does or by letting the
 * school run along the course. From then on crowd.runner refers to the school, which stays in
 * Battle until the crowd has no fish left or the school itself has died.
 */
using Project.Game.Enemy;

namespace Shoal.Game.Tests.Enemy;

/// <summary>Enemy crowds from their template, fighting the real school.</summary>
public sealed class EnemyCrowdTests
{
    /// <summary>
    /// A parking place for school fish, far enough from both lone enemies that only a fish moved on
    /// purpose meets one.
    /// </summary>
    private static readonly Vector3 Far = new(60f, 0f, 0f);

    /// <summary>A running school of three and a crowd 12 ahead, engaged by one fish at the edge of its volume, clear of every enemy.</summary>
    private static (RunnerView School, EnemyCrowd Crowd) Engaged(HeadlessHost host)
    {
        var school = School.Build(3);
        school.StartRun();
        var centre = school.Transform.Position + new Vector3(0f, 0f, 12f);
        var crowd = Crowds.Build(centre);
        // Differs on purpose from the distance of 12, so a school whose Progress reads 6 after
        // contact must have taken it from the crowd.
        crowd.progess = 6f;
        host.RunFrames(30);
        // Proves that nothing has touched yet, so the engagement below is caused by the fish that
        // is moved next.
        Assert.Null(crowd.runner);
        school.fishes[0].Transform.Position = centre + new Vector3(2.8f, 1.2f, 0f);
        host.Frame();
        Assert.Same(school, crowd.runner);
        return (school, crowd);
    }

    /// <summary>
    /// Creates the effect manager along with the host, so it exists before any fish dies. The fixed
    /// seed makes the random offsets the same on every run.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        EffectManager.Create(null);
        return host;
    }

    /// <summary>
    /// Distance in the horizontal plane only; the slots differ in height, which would otherwise
    /// distort the radius.
    /// </summary>
    private static float Radius(Vector3 p, Vector3 centre) => new Vector2(p.X - centre.X, p.Z - centre.Z).Length();

    [Fact]
    public void A_crowd_of_thirty_fills_ring_one_ring_two_and_sixteen_slots_of_ring_three()
    {
        using var host = Host();
        var centre = new Vector3(5f, 0f, 9f);
        var crowd = Crowds.Build(centre);
        host.Frame();
        Assert.Equal(30, crowd.fishes.Count);
        int[] perRing = new int[3];
        foreach (var f in crowd.fishes)
        {
            Assert.InRange(f.yOffset, 0f, 0.5f);
            float r = Radius(f.TargetPos, centre);
            // Every second slot lies 0.1 further out, so a ring covers two radii. Taking 0.1 off
            // before rounding brings both to the same ring: 0.4 gives 0.9 and 0.5 gives 1.15, both
            // ring 0, while 1.3 gives 3.15 and ring 2.
            int ring = (int)MathF.Round(r / 0.4f - 0.1f) - 1;
            perRing[ring]++;
        }
        // The first two rings are full with 4 and 10, and the 16 fish that remain of 30 go to the
        // third, which has room for 20.
        Assert.Equal(new[] { 4, 10, 16 }, perRing);
    }

    /// <summary>
    /// The seven rings hold 4 + 10 + 20 + 30 + 40 + 50 + 60 = 214 slots, so of 220 fish the last
    /// six start again: fish 214 shares slot 0 and fish 219 shares slot 5.
    /// </summary>
    [Fact]
    public void A_crowd_larger_than_the_rings_stacks_the_extra_fish_on_the_first_slots_again()
    {
        using var host = Host();
        var crowd = Crowds.Build(Vector3.Zero, 220);
        host.Frame();
        var slots = crowd.GetPositionListAround(Vector3.Zero, [0.4f, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 2.8f], [4, 10, 20, 30, 40, 50, 60]);
        Assert.Equal(214, slots.Count);
        for (int i = 0; i < 220; i++)
        {
            var f = crowd.fishes[i];
            // The target is the slot raised by the fish's own yOffset, so fish on the same slot
            // can still differ in height.
            Assert.Equal(slots[i % 214] + new Vector3(0, f.yOffset, 0), f.TargetPos);
        }
    }

    /// <summary>
    /// The even indexes here stand on the given radius and the odd ones 0.1 outside it. The height
    /// above the centre is 1.1, 1.0 or 0.9 depending on the slot.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 4, 0, 0.4f, 1.1f)]
    [InlineData(0.8f, 10, 0, 0.8f, 1.1f)]
    [InlineData(2.8f, 60, 0, 2.8f, 1.1f)]
    [InlineData(0.4f, 4, 3, 0.5f, 0.9f)]
    [InlineData(0.8f, 10, 1, 0.9f, 1.0f)]
    [InlineData(0.8f, 10, 2, 0.8f, 1.1f)]
    public void Ring_slots_alternate_outward_and_stagger_in_height(float distance, int count, int index, float radius, float height)
    {
        using var host = Host();
        var crowd = Crowds.Build(Vector3.Zero);
        var centre = new Vector3(1f, 2f, 3f);
        var ring = crowd.GetPositionListAround(centre, distance, count);
        Assert.Equal(count, ring.Count);
        var slot = ring[index];
        Assert.Equal(radius, Radius(slot, centre), 4);
        Assert.Equal(height, slot.Y - centre.Y, 4);
        float angle = MathF.Atan2(-(slot.Z - centre.Z), slot.X - centre.X);   // a yaw turns +x toward −z
        float expected = 360f / count * index * MathF.PI / 180f;
        // Cosine and sine are compared instead of the angle because Atan2 answers between -180 and
        // 180 degrees: slot 3 of 4 is expected at 270 and measured as -90, which is the same
        // direction.
        Assert.Equal(MathF.Cos(expected), MathF.Cos(angle), 3);
        Assert.Equal(MathF.Sin(expected), MathF.Sin(angle), 3);
    }

    /// <summary>
    /// Every frame, each fish's local position has the bits of the plain move: its position read before the frame,
    /// moved toward its target at 2 units a second, written back under the crowd; so a fish that skips a write
    /// that would change nothing skips only such writes, whatever moved in between.
    /// </summary>
    [Theory]
    [InlineData("still")]
    [InlineData("crowd moves")]
    [InlineData("crowd turns")]
    [InlineData("fish nudged")]
    [InlineData("time stops")]
    public void Each_frame_every_fish_stands_where_the_plain_move_puts_it(string change)
    {
        using var host = Host();
        var crowd = Crowds.Build(new Vector3(0.3f, 0.1f, 4f), 40);
        var before = new Vector3[40];
        for (int frame = 0; frame < 240; frame++)
        {
            // By frame 150 the fish have had time to settle on their slots, so the change comes
            // when a skipped write is most likely. The changes are tiny, to catch a check that
            // treats nearly equal as equal.
            if (frame == 150)
            {
                switch (change)
                {
                    case "crowd moves": crowd.Transform.Position += new Vector3(1e-3f, 0f, -2e-3f); break;
                    case "crowd turns": crowd.Transform.EulerAngles = new Vector3(0f, 0.01f, 0f); break;
                    case "fish nudged": crowd.fishes[7].Transform.Position += new Vector3(0f, 1e-6f, 0f); break;
                    case "time stops": Time.TimeScale = 0f; break;
                }
            }
            if (frame == 170) Time.TimeScale = 1f;
            // Read after the change and before the frame, so a nudge made just now is part of the
            // starting position.
            for (int i = 0; i < crowd.fishes.Count; i++) before[i] = crowd.fishes[i].Transform.Position;
            host.Frame();
            for (int i = 0; i < crowd.fishes.Count; i++)
            {
                var f = crowd.fishes[i];
                // TargetPos is read after the frame because the crowd may have set it anew during
                // it. The expected world position is turned into the crowd's local space, since
                // that is what is compared.
                var placed = crowd.Transform.InverseTransformPoint(Mathx.MoveTowards(before[i], f.TargetPos, 2f * Time.DeltaTime));
                // Equals allows no tolerance, so a difference in the last bit of a coordinate
                // fails the test.
                Assert.True(placed.Equals(f.Transform.LocalPosition), $"frame {frame}, fish {i}: {f.Transform.LocalPosition} instead of {placed}");
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]        // standing still: the slots of the first frame hold
    [InlineData(3f, 0f, -2f)]
    [InlineData(0f, 1e-6f, 0f)]     // a nudge still counts as a move
    public void Every_frame_each_fish_heads_for_its_slot_around_where_the_crowd_stands_now(float dx, float dy, float dz)
    {
        using var host = Host();
        var start = new Vector3(0f, 0f, 4f);
        var crowd = Crowds.Build(start);
        host.Frame();
        // The move happens between two frames, so the second frame has to notice it by itself;
        // targets kept from the first frame would be off by this offset.
        crowd.Transform.Position = start + new Vector3(dx, dy, dz);
        host.Frame();
        var slots = crowd.GetPositionListAround(crowd.Transform.Position, [0.4f, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 2.8f], [4, 10, 20, 30, 40, 50, 60]);
        for (int i = 0; i < crowd.fishes.Count; i++)
        {
            var f = crowd.fishes[i];
            Assert.Equal(slots[i] + new Vector3(0, 1, 0) * f.yOffset, f.TargetPos);
        }
    }

    [Fact]
    public void When_the_fish_in_slot_zero_dies_every_later_fish_moves_one_slot_inward()
    {
        using var host = Host();
        var crowd = Crowds.Build(Vector3.Zero);
        host.Frame();
        // A copy is needed because the crowd's own list loses the dead fish, while the loop below
        // still addresses the fish by their old index.
        var before = new List<EnemyFish>(crowd.fishes);
        before[0].TakeDamage();
        host.Frame();
        Assert.Equal(29, crowd.fishes.Count);
        var slots = crowd.GetPositionListAround(crowd.Transform.Position, [0.4f, 0.8f, 1.2f], [4, 10, 20]);
        // Fish 1 must now aim for slot 0 and fish 29 for slot 28. The three rings passed above
        // give 34 slots, enough for all of them.
        for (int i = 1; i < 30; i++)
            Assert.True(Vector3.Distance(slots[i - 1] + new Vector3(0, before[i].yOffset, 0), before[i].TargetPos) < 1e-4f, $"fish {i}");
    }

    [Fact]
    public void Two_ready_fish_kill_each_other_and_a_fish_that_just_killed_can_still_be_killed()
    {
        using var host = Host();
        var school = School.Build(5);
        foreach (var f in school.fishes) f.Transform.Position = Far;
        // lone enemies, so that no neighbour joins in
        var first = Crowds.Build(new Vector3(0f, 0f, 30f), 1);
        var second = Crowds.Build(new Vector3(0f, 0f, -30f), 1);
        host.RunFrames(60);   // the enemies reach their slots

        var enemy = first.fishes[0];
        var fish = school.fishes[0];
        fish.Transform.Position = enemy.Transform.Position;
        host.Frame();
        // Both sides were ready, so one contact costs one fish on each side: the school falls from
        // 5 to 4 and the first crowd is empty.
        Assert.Equal(4, school.fishCount);
        Assert.True(enemy.IsDestroyed);
        Assert.Empty(first.fishes);

        // a fish on cooldown dies to a ready enemy without harming it
        var killer = second.fishes[0];
        // The dead fish has left the list, so index 0 is now another, living fish.
        var tired = school.fishes[0];
        tired.Attack();
        tired.Transform.Position = killer.Transform.Position;
        host.Frame();
        Assert.Equal(3, school.fishCount);
        Assert.False(killer.IsDestroyed);
        // The kill restarted the enemy's cooldown, and the same frame took one time step off it.
        // The enemy is therefore still on cooldown for the next contact, which the last part of
        // the test needs.
        Assert.Equal(killer.attackSpeed - HeadlessHost.DefaultDeltaTime, killer.AttackCooldown, 4);

        // within its cooldown the enemy kills nobody, but a ready fish kills it
        var ready = school.fishes[0];
        ready.Transform.Position = killer.Transform.Position;
        host.Frame();
        Assert.Equal(3, school.fishCount);
        Assert.True(killer.IsDestroyed);
        Assert.Equal(ready.attackSpeed - HeadlessHost.DefaultDeltaTime, ready.AttackCooldown, 4);
    }

    [Fact]
    public void An_engaged_crowd_holds_the_school_shows_its_count_and_lets_go_when_empty()
    {
        using var host = Host();
        var (school, crowd) = Engaged(host);
        Assert.Equal(RunnerBase.State.Battle, school.state);
        // The school takes over the progess set on the crowd, and so stands at 6.
        Assert.Equal(6f, school.Progress);

        // Each fish leaves the list as soon as it is hit, so index 0 is a new fish every time and
        // five hits take the count from 30 to 25.
        for (int i = 0; i < 5; i++) crowd.fishes[0].TakeDamage();
        host.Frame();
        Assert.Equal("25", crowd.numberText!.Text);
        Assert.Equal(RunnerBase.State.Battle, school.state);
        Assert.True(crowd.numberTextBg!.ActiveSelf);

        while (crowd.fishes.Count > 0) crowd.fishes[0].TakeDamage();
        host.Frame();
        Assert.Equal("0", crowd.numberText.Text);
        Assert.False(crowd.numberTextBg.ActiveSelf);
        Assert.Null(crowd.runner);
        Assert.Equal(RunnerBase.State.Running, school.state);
    }

    /// <summary>
    /// One fish left must still hold the school; the row with 1 catches a limit that is off by one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void The_fight_ends_only_when_no_enemy_fish_is_left(int left)
    {
        using var host = Host();
        var (school, crowd) = Engaged(host);

        while (crowd.fishes.Count > left) crowd.fishes[0].TakeDamage();
        host.RunFrames(2);

        Assert.Equal(left, crowd.fishes.Count);
        Assert.Equal(left > 0 ? RunnerBase.State.Battle : RunnerBase.State.Running, school.state);
        // The reference to the school, the state and the count's background must change together;
        // a crowd that kept its runner would go on holding a school that is already running.
        Assert.Equal(left > 0, crowd.runner == school);
        Assert.Equal(left > 0, crowd.numberTextBg!.ActiveSelf);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), crowd.numberText!.Text);
    }

    [Fact]
    public void A_school_swimming_into_a_crowd_fights_until_it_is_empty_then_runs_on_from_the_crowd()
    {
        using var host = Host();
        var school = School.Build(40);
        var crowd = Crowds.OnCourse(school.courseData!, 12);
        crowd.progess = 12;
        school.StartRun();

        host.RunUntil(() => school.state == RunnerBase.State.Battle, 600);
        // Equal bounds demand exactly 12, so the school is stopped at the crowd's progess and not
        // where it happened to touch.
        Assert.InRange(school.Progress, 12f, 12f);
        host.RunUntil(() => school.state != RunnerBase.State.Battle, 1200);
        Assert.Empty(crowd.fishes);
        Assert.Equal(RunnerBase.State.Running, school.state);
        // Of 40 fish at least one is lost and at least one survives, otherwise the school could
        // not run on.
        Assert.InRange(school.fishCount, 1, 39);
        host.RunFrames(60);
        // Shows that the school really moves after the fight, which the Running state alone would
        // not prove.
        Assert.True(school.Progress > 12.5f, $"the school ran on: progress {school.Progress}");
    }

    [Fact]
    public void A_school_that_dies_in_a_crowd_fight_is_let_go_stays_dead_and_dies_once()
    {
        using var host = Host();
        // Two fish against a full crowd are sure to lose, so the fight ends by the school's death
        // and not by the crowd's.
        var school = School.Build(2);
        int deaths = 0;
        school.OnDie.Subscribe(() => deaths++);
        var crowd = Crowds.OnCourse(school.courseData!, 12);
        crowd.progess = 12;
        school.StartRun();
        // Copied while both fish are alive, because the school's list is empty by the time one of
        // them is needed again.
        var fishes = school.fishes.ToArray();

        host.RunUntil(() => school.state == RunnerBase.State.Battle, 600);
        host.RunUntil(() => school.fishCount == 0, 600);
        Assert.NotEmpty(crowd.fishes);
        host.RunFrames(30);
        // The crowd lets go of a dead school without setting it back to Running, as it does with a
        // living one.
        Assert.Equal(RunnerBase.State.Die, school.state);
        Assert.Null(crowd.runner);
        Assert.Equal(1, deaths);

        school.KillFish(fishes[0]);   // a fish reported dead once more
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void The_crowd_count_reads_from_the_camera_on_its_backing_at_4_5_to_1()
    {
        using var host = Host();
        var stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        Hazards.Clear(stage);
        var crowd = Crowds.OnCourse(stage.courseView!.courseData!, 10);
        crowd.OnPlaced();
        var screen = host.Record();
        host.RunFrames(10);
        SeenText? seen = null;
        // The text is found by its source object and not by its content, since another text on the
        // screen could also read 30.
        foreach (var t in screen.Last!.Texts) if (ReferenceEquals(t.Source, crowd.numberText)) seen = t;
        Assert.NotNull(seen);
        Assert.Equal("30", seen.Text);
        Assert.True(seen.OnScreen);
        Assert.True(seen.IsBacked, $"{seen} stands on nothing");
        Assert.True(seen.Contrast >= 4.5, $"contrast {seen.Contrast:F2} against {seen.Backdrop}");
    }
}
