/*
 * Tests the boss fight with the real boss template: hits that take its points, its death, the
 * reach, size and rhythm of its bite, and how it looks at the goal. Most tests start from Arena,
 * which keeps the school 30 units away, then move chosen fish to the boss and step the host frame
 * by frame. Calling Attack on a fish restarts its cooldown, and a fish on cooldown costs the boss
 * nothing on contact, so bites can be tested apart from bumps. The boss's attack time has to pass
 * before AttackMode is called wherever a bite is expected in the next frame.
 */
using Project.Game.Enemy;
using Torvel.Core.Sound;

namespace Shoal.Game.Tests.Enemy;

public sealed class BossTests
{

    /// <summary>A boss of the real template at the origin, and a school of <paramref name="fish"/> standing still beside it.</summary>
    private static (BossView Boss, RunnerView School) Arena(int fish)
    {
        var school = School.Build(fish);
        school.Transform.Position = new Vector3(0, 0, -30);   // far from the bite until a test moves fish in
        var boss = BossView.Create(null);
        return (boss, school);
    }

    /// <summary>Moves fish into the bite; their cooldowns restart, so swimming in is no bump that costs the boss a point.</summary>
    private static void PutInBite(RunnerView school, BossView boss, int count)
    {
        // The fish are spread by 0.01 each, so even the sixtieth is only 0.59 from the boss's
        // centre and well inside the bite.
        for (int i = 0; i < count; i++)
        {
            // Must come before the move: a fish that arrives with its cooldown run out would count
            // as a bump.
            school.fishes[i].Attack();
            school.fishes[i].Transform.Position = boss.Transform.Position + new Vector3(0.01f * i, 0, 0);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fifty_hits_kill_the_boss_on_the_fiftieth_whether_strikes_or_bumps_and_OnDie_fires_once(bool bumps)
    {
        // The content has to be registered for the boss to be built from its template.
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(3);
        int died = 0;
        boss.OnDie.Subscribe(() => died++);
        host.Frame();
        Assert.Equal(1f, boss.hpSlider!.FillAmount);
        Assert.Equal("50", boss.hpText!.Value);

        var bumper = school.fishes[0];
        // One hit of either kind. A strike takes effect at once without a frame, while a bump
        // needs the fish's cooldown to run out, one frame in contact and one frame away, so that
        // the next bump is a new arrival.
        void Hit()
        {
            if (!bumps) { boss.TakeDamage(); return; }
            // a fish whose cooldown has run out swims into the boss, then out again
            host.RunFrames(31);
            Assert.True(bumper.AttackCooldown < 0);
            bumper.Transform.Position = boss.Transform.Position;
            host.Frame();
            // The cooldown is set to attackSpeed and already reduced by one time step within the
            // same frame, so that step is added back before comparing.
            Assert.Equal(bumper.attackSpeed, bumper.AttackCooldown + Time.DeltaTime, 4);   // the bump restarted its cooldown
            bumper.Transform.Position = new Vector3(0, 0, -30);
            host.Frame();
        }

        for (int i = 0; i < 25; i++) Hit();
        // The bar and the number are read after a frame has run, which gives the display its
        // chance to follow the strikes.
        host.Frame();
        Assert.Equal(25f, boss.CurrentHP);
        Assert.Equal(0.5f, boss.hpSlider.FillAmount, 4);
        Assert.Equal("25", boss.hpText.Value);
        // These bring the count to 49, which must leave the boss idle and alive; the next hit is
        // the fiftieth.
        for (int i = 0; i < 24; i++) Hit();
        Assert.Equal(BossState.Idle, boss.state);
        Assert.Equal(0, died);

        Hit();
        if (!bumps)
        {
            // more strikes land in the frame that took the last point
            boss.TakeDamage();
            boss.TakeDamage();
        }
        // State and event change at once with the last hit, but the boss object is only checked as
        // destroyed after the following frame.
        Assert.Equal(BossState.Die, boss.state);
        Assert.Equal(1, died);
        host.Frame();
        Assert.True(boss.IsDestroyed);
        Assert.Equal(1, died);
    }

    /// <summary>
    /// The limit is zero itself, not the next whole point: half a point left keeps the boss alive.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void Setting_the_hit_points_at_or_below_zero_kills_the_boss_once(float hp, bool dies)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, _) = Arena(1);
        int died = 0;
        boss.OnDie.Subscribe(() => died++);
        boss.CurrentHP = hp;
        // The value is kept as it was set; -3 is not raised to 0.
        Assert.Equal(hp, boss.CurrentHP);
        Assert.Equal(dies ? BossState.Die : BossState.Idle, boss.state);
        Assert.Equal(dies ? 1 : 0, died);
        host.Frame();
        Assert.Equal(dies, boss.IsDestroyed);
    }

    /// <summary>
    /// The offsets run along different axes and in both directions, so a reach that is not the same
    /// all round would fail.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(0f, 0f, 2.3f, true)]     // the fish's body (0.3 round) reaches 2.0 into the 2.1 of the bite
    [InlineData(-2.3f, 0f, 0f, true)]
    [InlineData(0f, 2.3f, 0f, true)]
    [InlineData(2.5f, 0f, 0f, false)]    // 2.2: out of reach
    [InlineData(0f, 0f, -2.5f, false)]
    public void A_bite_reaches_every_fish_whose_body_comes_within_two_point_one_of_the_boss(float x, float y, float z, bool bitten)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(3);
        host.RunFrames(30);   // the boss has existed for its attack time
        var fish = school.fishes[0];
        // Restarts the cooldown so that the contact costs the boss nothing, which the check for 50
        // points at the end confirms.
        fish.Attack();   // no bump
        fish.Transform.Position = boss.Transform.Position + new Vector3(x, y, z);
        host.Frame();
        boss.AttackMode(school);
        host.Frame();

        Assert.Equal(bitten, fish.IsDisposed);
        // Only the first fish is moved in, so the other two must survive in each row.
        Assert.Equal(bitten ? 2 : 3, school.fishCount);
        Assert.Equal(50f, boss.CurrentHP);
    }

    [Fact]
    public void A_fish_whose_cooldown_is_exactly_zero_does_not_count_and_trigger_contacts_do_nothing()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(2);
        host.Frame();
        var fish = school.fishes[0];
        fish.Attack();
        // run the cooldown down to exactly 0: 0.5 s in two frames of 0.25
        host.RunFrames(2, 0.25f);
        Assert.Equal(0f, fish.AttackCooldown);
        fish.Transform.Position = boss.Transform.Position;
        // A frame of zero length lets the contact be handled while the cooldown stays at 0. Any
        // longer frame would take it below zero, and the bump would count.
        host.Frame(0f);
        Assert.Equal(50f, boss.CurrentHP);
    }

    /// <summary>
    /// With 3 fish in the bite all 3 die. With 20 the count stops at 11, leaving 19 of the 30.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(20, 11)]   // maxKill 10 lets one more through
    public void A_bite_kills_the_fish_in_its_sphere_up_to_one_more_than_maxKill(int inBite, int killed)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(30);
        host.RunFrames(30);   // the boss has existed for its attack time
        PutInBite(school, boss, inBite);
        host.Frame();
        boss.AttackMode(school);

        host.Frame();

        Assert.Equal(30 - killed, school.fishCount);
        var sources = EngineObject.FindObjectOfType<SoundManager>()!.GetComponents<AudioSource>();
        // The sound manager has several sources, so it is enough that one of them is playing the
        // bite.
        Assert.Contains(sources, s => s.IsPlaying && s.Clip?.Name == "bite");
        // The jaw opens over time, so the pose is looked at some frames into the bite and not at
        // its start.
        host.RunFrames(8);
        Assert.Equal(BossJaw.BiteState, boss.anim!.CurrentStateName);
        Assert.True(boss.GetComponent<BossJaw>()!.Opening > 0.9f, "the jaw should stand open mid-bite");
    }

    [Fact]
    public void The_boss_bites_in_the_first_frame_of_attack_mode_then_every_attack_time()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(60);
        // The bite in frame 0 restarts the cooldown at 0.5. Frames 1 to 4 use it up, frame 5 takes
        // it below zero and bites, and the same count leads to frame 10.
        boss.attackSpeed = 0.5f;   // four frames of 0.125 s bring the cooldown to exactly 0, which is not yet below it
        host.RunFrames(40);
        // All sixty fish are in reach because three bites take 11 each, 33 in all; with fewer the
        // later bites could run short and hide a wrong rhythm.
        PutInBite(school, boss, 60);
        host.Frame();
        var bites = new List<int>();
        int last = school.fishCount;
        boss.AttackMode(school);
        for (int f = 0; f < 12; f++)
        {
            host.Frame(0.125f);
            // A bite is recognised by the drop in the fish count, so each entry is the number of
            // the frame in which fish died.
            if (school.fishCount < last) bites.Add(f);
            last = school.fishCount;
        }
        Assert.Equal(new[] { 0, 5, 10 }, bites.ToArray());
        Assert.Equal(60 - 33, school.fishCount);
    }

    [Fact]
    public void A_boss_whose_school_is_empty_goes_idle_at_its_next_bite_and_never_bites_again()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var (boss, school) = Arena(5);
        host.RunFrames(30);
        boss.AttackMode(school);
        // Subtracting 5 from a school of 5 leaves no fish for the bite that is due in the next
        // frame.
        school.PassGate(School.Gate(OperatorType.Sub), 5);   // the school dies
        host.Frame();
        Assert.Equal(BossState.Idle, boss.state);

        // The school is filled again and put in reach, so the boss has targets and only its ended
        // routine can explain that nobody dies.
        school.PassGate(School.Gate(OperatorType.Add), 20);
        PutInBite(school, boss, 20);
        boss.state = BossState.Attack;   // even told to attack again, the routine has ended
        host.RunFrames(60);
        Assert.Equal(20, school.fishCount);
    }

    [Fact]
    public void At_the_goal_the_boss_and_its_hit_points_are_in_the_picture_readable_on_their_panel()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        var recorder = host.Record();
        var stage = TestStage.StartFresh(host);
        var runner = stage.runner!;
        TestStage.SkipToGoal(host, runner);
        // Enough frames must pass for the camera to finish its turn; measured earlier, the
        // positions would belong to another view.
        host.RunFrames(40);   // the camera has turned to the boss

        var boss = stage.boss!;
        var hp = recorder.Last.TextOf(boss.hpText!);
        Assert.NotNull(hp);
        Assert.True(hp.OnScreen, $"{hp} is off screen");
        Assert.True(hp.IsBacked, "the hit points need a backing or an outline");
        Assert.True(hp.Contrast >= 4.5, $"{hp} has a contrast of {hp.Contrast:F2} over {hp.Backing}");
        Assert.True(hp.LineHeightPixels >= 18, $"{hp} is {hp.LineHeightPixels:F0} pixels high");
        var view = recorder.Last.Cameras[0];
        var body = Assert.Single(view.Meshes, m => m.Mesh.Name == "Boss body");
        var centre = view.Project(body.BoundsCenter);
        // The second point lies one bounding radius from the centre along the camera's right, so
        // its distance on screen is half the shark's width in pixels, whatever way the camera
        // faces.
        float halfWidth = Vector2.Distance(centre, view.Project(body.BoundsCenter + view.Camera.Transform.Right * body.BoundsRadius));
        Assert.InRange(centre.X, 0, 540);
        Assert.InRange(centre.Y, 0, 960);
        Assert.True(halfWidth > 90, $"the shark is only {2 * halfWidth:F0} pixels wide");
    }
}
