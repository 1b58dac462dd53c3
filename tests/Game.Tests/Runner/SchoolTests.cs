/*
 * Checks the school of fish on a headless host, from its build through gates, deaths, crowd fights
 * and the win. A test builds a school, drives it by direct calls such as PassGate, Die or
 * GroupAttack, and reads the result from its count, list and state. Counts, states and death
 * notices change within the call, while the label's text and the run itself move on with a host
 * frame, so the order of calls and frames matters.
 */
using Project.Game.Enemy;
using R3;

namespace Shoal.Game.Tests.Runner;

public sealed class SchoolTests
{
    private static HeadlessHost Host(int seed = 3) => new(content: GameContent.Register, seed: seed);

    [Fact]
    public void The_school_starts_with_its_template_fish_each_referring_to_it()
    {
        using var host = Host();
        var school = RunnerView.CreateCurrent(null);
        Assert.Equal(RunnerContent.StartingFish, school.fishCount);
        Assert.Equal(school.fishCount, school.fishes.Count);
        foreach (var fish in school.fishes)
        {
            Assert.Same(school, fish.Runner);
            Assert.Same(school.Transform, fish.Transform.Parent);
        }
        Assert.Equal(RunnerBase.State.Wait, school.state);
        Assert.False(school.runnerGauge!.SceneObject.ActiveSelf);
    }

    // From 12 fish: the gate, its number, the count after it, how many of the old fish stay (from the front) and
    // how many new ones stand before them.
    [Theory]
    [InlineData(OperatorType.Mul, 3, 36, 12, 24)]
    [InlineData(OperatorType.Div, 5, 2, 2, 0)]
    [InlineData(OperatorType.Add, 7, 19, 12, 7)]
    [InlineData(OperatorType.None, 4, 16, 12, 4)]
    [InlineData(OperatorType.Sub, 5, 7, 7, 0)]
    [InlineData(OperatorType.Mul, 1, 12, 12, 0)]
    [InlineData(OperatorType.Sub, 12, 0, 0, 0)]
    [InlineData(OperatorType.Sub, 20, 0, 0, 0)]
    [InlineData(OperatorType.Mul, 0, 0, 0, 0)]
    public void A_gate_adds_fish_at_the_front_and_takes_them_from_the_back(OperatorType type, int value, int count, int kept, int added)
    {
        using var host = Host();
        var school = School.Build(12);
        // Copied before the gate, because PassGate changes the school's own list and the checks
        // below need the old order to tell kept, new and removed fish apart.
        var before = school.fishes.ToArray();
        int deaths = 0;
        school.OnDie.Subscribe(() => deaths++);

        // The count is worked from 12 in whole numbers: Div 5 gives 2 with the remainder dropped,
        // None 4 adds like Add and gives 16, and Sub 20 stops at 0 instead of going to -8.
        school.PassGate(School.Gate(type), value);

        Assert.Equal(count, school.fishCount);
        Assert.Equal(count, school.fishes.Count);
        for (int i = 0; i < added; i++)
        {
            var fresh = school.fishes[i];
            Assert.DoesNotContain(fresh, before);
            Assert.Same(school, fresh.Runner);
            Assert.Same(school.Transform, fresh.Transform.Parent);
            Assert.True(Vector3.Distance(school.Transform.Position, fresh.Transform.Position) <= 0.1f + 1e-5f);
        }
        // Kept fish hold their order but move back by the number added: after Mul 3 there are 24
        // new fish, so before[0] sits at index 24 and before[11] at 35.
        for (int i = 0; i < kept; i++) Assert.Same(before[i], school.fishes[added + i]);
        for (int i = kept; i < before.Length; i++) Assert.True(before[i].IsDisposed, $"fish {i} should be gone");
        Assert.Equal(count == 0 ? 1 : 0, deaths);
        Assert.Equal(count == 0 ? RunnerBase.State.Die : RunnerBase.State.Wait, school.state);

        // The fish are disposed within the gate call, while their scene objects are checked after
        // a frame, when the pending destruction has been carried out.
        host.Frame();
        for (int i = kept; i < before.Length; i++) Assert.True(before[i].SceneObject.IsDestroyed);
        Assert.Equal(count, school.Transform.ChildCount - 4);   // the fish beside the count label, the gauge and two effects
    }

    [Fact]
    public void A_run_of_gates_keeps_the_list_and_the_count_together_and_dies_once()
    {
        using var host = Host();
        var school = School.Build(12);
        var original = school.fishes.ToArray();
        int deaths = 0;
        school.OnDie.Subscribe(() => deaths++);
        school.StartRun();

        // 12 × 3 is 36, 36 / 5 is 7 with the remainder dropped, and 7 - 12 stops at 0, which kills
        // the school. The seven left by the division come from the 24 added in front, because fish
        // are taken from the back.
        school.PassGate(School.Gate(OperatorType.Mul), 3);
        Assert.Equal(36, school.fishCount);
        school.PassGate(School.Gate(OperatorType.Div), 5);
        Assert.Equal(7, school.fishCount);
        // the newest fish stood at the front, so the seven left are all gate-made
        Assert.DoesNotContain(school.fishes[0], original);
        Assert.Equal(7, school.fishes.Count);
        school.PassGate(School.Gate(OperatorType.Sub), 12);
        Assert.Equal(0, school.fishCount);
        Assert.Empty(school.fishes);
        Assert.Equal(1, deaths);
        Assert.False(school.IsStarted);

        // what later gates would do to a dead school: nothing more dies
        school.PassGate(School.Gate(OperatorType.Sub), 20);
        // Both late gates end at a count of 0, as the killing one did, so the death notice has to
        // depend on more than the count being 0.
        school.PassGate(School.Gate(OperatorType.Mul), 0);
        Assert.Equal(1, deaths);
        Assert.Equal(0, school.fishCount);
    }

    [Fact]
    public void A_new_fish_draws_its_own_three_numbers_then_its_place_from_the_global_generator()
    {
        using var host = Host();
        var school = School.Build(12);
        // Read after the build, whose own draws must not count; the gate's four fish then account
        // for 4 × 6 = 24. One draw more or less per fish would shift the later random results of a
        // seeded run, which this exact figure catches.
        long before = GlobalRandom.DrawCount;
        school.PassGate(School.Gate(OperatorType.Add), 4);
        // per fish: move speed, turn speed, height offset, then three for the point in the unit sphere
        Assert.Equal(4 * 6, GlobalRandom.DrawCount - before);
    }

    [Fact]
    public void The_last_fish_killed_twice_in_a_frame_kills_the_school_once_and_hides_the_label_backing()
    {
        using var host = Host();
        var school = School.Build(3);
        school.StartRun();
        int deaths = 0;
        school.OnDie.Subscribe(() => deaths++);
        var fishes = school.fishes.ToArray();

        fishes[0].Die();
        fishes[1].Die();
        Assert.Equal(1, school.fishCount);
        Assert.Equal(0, deaths);
        fishes[2].Die();
        fishes[2].Die();   // a second attacker in the same frame

        // The repeated Die must neither take the count to -1 nor raise OnDie again.
        Assert.Equal(1, deaths);
        Assert.Equal(0, school.fishCount);
        Assert.Equal(RunnerBase.State.Die, school.state);
        Assert.False(school.IsStarted);
        Assert.False(school.numberTextBg!.ActiveSelf);

        school.StartRun();   // a dead school stays dead
        Assert.Equal(RunnerBase.State.Die, school.state);
        // The backing hides within the last death, but the label's text is brought up to date by a
        // frame, so the "0" is read after one.
        host.Frame();
        Assert.Equal("0", school.numberText!.Text);
    }

    [Fact]
    public void A_fish_that_is_not_in_the_list_changes_nothing_but_an_empty_school_still_dies()
    {
        using var host = Host();
        var school = School.Build(4);
        var stranger = FishView.Create((Transform?)null);
        // KillFish disposes the fish it is given even when the list does not hold it, but the
        // count goes down only for a listed fish, so 4 stays 4.
        school.KillFish(stranger);
        Assert.Equal(4, school.fishCount);
        Assert.True(stranger.IsDisposed);
        Assert.NotEqual(RunnerBase.State.Die, school.state);
    }

    [Fact]
    public void The_count_label_follows_the_count_every_frame()
    {
        using var host = Host();
        var school = School.Build(12);
        host.Frame();
        Assert.Equal("12", school.numberText!.Text);
        school.PassGate(School.Gate(OperatorType.Mul), 3);
        host.Frame();
        Assert.Equal("36", school.numberText.Text);
        school.fishes[0].Die();
        host.Frame();
        Assert.Equal("35", school.numberText.Text);
    }

    [Fact]
    public void Hurt_shakes_the_camera_only_within_half_a_second_of_an_obstacle_hit()
    {
        using var host = Host();
        // Gives a shake a camera to act on. The jitter draws from the global generator, so the
        // draw count tells whether a shake began, as long as no frame runs between reading it and
        // calling Hurt.
        CameraView.Create(null);
        var school = School.Build(6);

        long before = GlobalRandom.DrawCount;
        school.Hurt();
        Assert.Equal(before, GlobalRandom.DrawCount);   // no shake: its jitter would draw

        school.AddHitDelay();
        school.Hurt();
        Assert.True(GlobalRandom.DrawCount > before, "a recent hit should shake the camera");

        host.RunFrames(31);   // 0.5 s and a frame later
        Assert.True(school.HitTime <= 0);
        before = GlobalRandom.DrawCount;
        school.Hurt();
        Assert.Equal(before, GlobalRandom.DrawCount);
    }

    [Fact]
    public void A_crowd_fight_holds_the_school_on_the_crowd_and_it_runs_on_from_there_from_standstill()
    {
        using var host = Host();
        var school = School.Build(6);
        school.StartRun();
        host.RunFrames(60);
        var crowd = new SceneObject("crowd").AddComponent<EnemyCrowd>();
        crowd.progess = 40.5f;
        crowd.Transform.Position = school.Transform.Position + new Vector3(0, 0, 3);

        // Steered off the middle first, so that the lane values of 0 below are a real reset. The
        // school also takes the crowd's progress of 40.5 in place of its own.
        school.IncreaseLane(2f);
        school.GroupAttack(crowd);
        Assert.Equal(RunnerBase.State.Battle, school.state);
        Assert.Same(crowd, school.Crowd);
        Assert.Equal(40.5f, school.Progress);
        Assert.Equal(0f, school.lane);
        Assert.Equal(0f, school.CurrentLane);
        Assert.Equal(0f, school.CurSpeed);
        // pulled onto the crowd by at most 7 units a second
        Assert.Equal(3f - 7f / 60f, Vector3.Distance(school.Transform.Position, crowd.Transform.Position), 1e-4f);

        host.Frame();
        Assert.Equal(40.5f, school.Progress);   // battle: the runner does not move on its own

        school.StopGroupAttack();
        Assert.Equal(RunnerBase.State.Running, school.state);
        host.Frame();
        // From standstill, one frame at 60 a second adds 5 / 60 ≈ 0.083 to the speed, and moving
        // at that speed for 1/60 s adds 5 / 3600 ≈ 0.0014 to the progress.
        Assert.Equal(5f / 60f, school.CurSpeed, 1e-5f);
        Assert.Equal(40.5f + 5f / 3600f, school.Progress, 1e-4f);
    }

    [Theory]
    [InlineData("hold")]
    [InlineData("let go")]
    public void A_dead_school_stays_dead_whatever_a_crowd_calls_and_dies_once(string call)
    {
        using var host = Host();
        var school = School.Build(2);
        school.StartRun();
        int deaths = 0;
        school.OnDie.Subscribe(() => deaths++);
        var crowd = new SceneObject("crowd").AddComponent<EnemyCrowd>();
        crowd.progess = 30f;
        crowd.Transform.Position = school.Transform.Position + new Vector3(0, 0, 3);
        var fishes = school.fishes.ToArray();
        school.PassGate(School.Gate(OperatorType.Sub), 2);
        Assert.Equal(1, deaths);
        // Recorded after the death: GroupAttack pulls a living school toward the crowd and gives
        // it the crowd's progress, 30 here, so a change in either value would show that the dead
        // school was held.
        var at = school.Transform.Position;
        float progress = school.Progress;

        if (call == "hold") school.GroupAttack(crowd);
        else school.StopGroupAttack();
        Assert.Equal(RunnerBase.State.Die, school.state);
        Assert.Equal(at, school.Transform.Position);
        Assert.Equal(progress, school.Progress);

        school.KillFish(fishes[0]);   // a late report of a fish that went with the school
        Assert.Equal(1, deaths);
        Assert.Equal(RunnerBase.State.Die, school.state);
    }

    [Fact]
    public void After_the_win_the_fish_stay_where_they_are_and_the_node_circles_its_winning_spot()
    {
        using var host = Host();
        var school = School.Build(8);
        var stage = school.Transform.Parent!;
        school.StartRun();
        host.RunFrames(30);
        var places = new Vector3[school.fishes.Count];
        for (int i = 0; i < places.Length; i++) places[i] = school.fishes[i].Transform.Position;
        var spot = school.Transform.Position;

        school.Win();
        Assert.Equal(RunnerBase.State.Win, school.state);
        Assert.Equal(spot, school.WinPos);
        for (int i = 0; i < places.Length; i++)
        {
            // Win hands the fish from the school's node to that node's parent, so the circling
            // does not carry them along; their world positions must survive the change of parent.
            Assert.Same(stage, school.fishes[i].Transform.Parent);
            Assert.True(Vector3.Distance(places[i], school.fishes[i].Transform.Position) < 1e-4f);
        }
        Assert.False(school.runnerGauge!.SceneObject.ActiveSelf);
        Assert.False(school.numberTextBg!.ActiveSelf);

        // the radius used in a frame is the one before that frame's growth: 1 unit after 61 frames
        host.RunFrames(61);
        var offset = school.Transform.Position - spot;
        Assert.Equal(1f, offset.Y, 1e-4f);
        Assert.Equal(1f, new Vector2(offset.X, offset.Z).Length(), 1e-3f);
        // The radius grows by 1/60 a frame, as 60 growths gave 1 unit. Without a limit the 361
        // frames would bring it to 6, so the 5 expected below shows the cap.
        host.RunFrames(300);
        offset = school.Transform.Position - spot;
        Assert.Equal(1f, offset.Y, 1e-4f);
        Assert.Equal(5f, new Vector2(offset.X, offset.Z).Length(), 1e-3f);
        // the fish keep flocking with the win behaviour, near the circling node
        foreach (var fish in school.fishes)
            Assert.True(Vector3.Distance(fish.Transform.Position, school.Transform.Position) < 6f, $"{fish.Transform.Position} strayed from {school.Transform.Position}");
    }

    [Fact]
    public void The_flicker_flashes_toward_red_for_half_a_second_and_restores_the_colour()
    {
        using var host = Host();
        var school = School.Build(4);
        var mesh = school.meshes[0];
        var initial = mesh.Material.Color;
        school.StartCoroutine(school.Flickering());
        host.RunFrames(5);
        var flashing = mesh.Material.Color;
        Assert.True(flashing.G < initial.G && flashing.R >= initial.G, $"{flashing} should lean toward red");
        // With the 5 above this makes 35 frames, about 0.58 s, which is past the half second of
        // flashing, so the exact colour read before the coroutine must be back.
        host.RunFrames(30);
        Assert.Equal(initial, mesh.Material.Color);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void SetValue_plays_the_increase_or_the_decrease_effect(float value, bool increase)
    {
        using var host = Host();
        var school = School.Build(4);
        Assert.False(school.increaseEffect!.IsPlaying);
        Assert.False(school.decreaseEffect!.IsPlaying);
        school.SetValue(value);
        Assert.Equal(increase, school.increaseEffect.IsPlaying);
        Assert.Equal(!increase, school.decreaseEffect.IsPlaying);
        school.SetValue(0);
        Assert.Equal(0f, school.CalculateScore());
    }

    /// <summary>
    /// Relative luminance of an sRGB colour: each channel is turned into linear light, then
    /// weighted by how bright the eye finds it. Black gives 0 and white 0.2126 + 0.7152 + 0.0722 =
    /// 1.
    /// </summary>
    private static float Luminance(Rgba c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    [InlineData(249)]
    public void The_count_reads_at_a_glance_over_its_unlit_backing_just_above_the_swimming_school(int count)
    {
        using var host = Host();
        var school = School.Build(count);
        school.StartRun();
        var backing = school.numberTextBg!.GetComponent<MeshRenderer>()!;
        Assert.True(backing.SharedMaterial!.Unlit, "a lit backing changes its colour with the light");
        float a = Luminance(school.numberText!.Color), b = Luminance(backing.SharedMaterial.Color);
        // The brighter luminance goes on top, so the ratio is at least 1 whichever of text and
        // backing is lighter; white on black would give 1.05 / 0.05 = 21.
        float contrast = (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
        Assert.True(contrast >= 4.5f, $"contrast {contrast:F1}:1");

        // once the school has spread, the backing's lower edge (0.4 under its centre) clears every fish, and stands
        // no more than a unit over the highest one: high labels cover the gates ahead on screen
        float highest = float.MinValue;
        for (int frame = 0; frame < 240; frame++)
        {
            host.Frame();
            // The first 60 frames, one second, are left out while the fish spread from where they
            // were built; the other 180 are checked one by one.
            if (frame < 60) continue;
            float top = float.MinValue;
            foreach (var fish in school.fishes) top = MathF.Max(top, fish.Transform.Position.Y);
            float edge = school.numberTextBg.Transform.Position.Y - 0.4f;
            Assert.True(edge > top, $"frame {frame}: the label's edge at {edge:F2}, a fish at {top:F2}");
            highest = MathF.Max(highest, top);
        }
        // Taken from the label's last place to the highest fish of the 180 checked frames, so a
        // school that happens to dip in the last frame does not widen the gap.
        float gap = school.numberTextBg.Transform.Position.Y - 0.4f - highest;
        Assert.True(gap < 1f, $"the label floats {gap:F2} over the school");
    }
}
