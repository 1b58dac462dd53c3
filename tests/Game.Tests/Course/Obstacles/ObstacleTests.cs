
namespace Shoal.Game.Tests.Course.Obstacles;

/// <summary>The obstacle templates met by a real school that waits (its fish stay where a test puts them).</summary>
public sealed class ObstacleTests
{
    private const float Dt = HeadlessHost.DefaultDeltaTime;
    private static readonly Vector3 Spot = new(0f, 0f, 20f);

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        EffectManager.Create(null);
        return host;
    }

    private static T Place<T>(string path, Vector3 position) where T : Component
    {
        var obstacle = EngineObject.Instantiate(Templates.Load<T>(path));
        obstacle.Transform.Position = position;
        return obstacle;
    }

    private static int ObstacleLines()
    {
        int n = 0;
        foreach (var e in Debug.Entries)
            if (e.Message == "HIT OBSTACLE") n++;
        return n;
    }

    private static void Park(RunnerView school)
    {
        foreach (var f in school.fishes) f.Transform.Position = new Vector3(40f, 0f, 0f);
    }

    private static bool Playing(string clip)
    {
        foreach (var root in World.Current.Roots)
            foreach (var source in root.GetComponentsInChildren<AudioSource>(true))
                if (source.IsPlaying && source.Clip?.Name == clip) return true;
        return false;
    }

    [Fact]
    public void A_block_kills_one_fish_per_tenth_of_a_second_and_none_in_its_first_tenth()
    {
        using var host = Host();
        var school = School.Build(4);
        Park(school);
        var block = Place<ObstacleView>(HazardContent.BlockPath, Spot);
        var inside = Spot + new Vector3(0f, 1f, 0f);

        var first = school.fishes[0];
        first.Transform.Position = inside;
        host.RunFrames(5);   // 5/60 s < 0.1 s: still harmless
        Assert.Equal(4, school.fishCount);
        first.Transform.Position = new Vector3(40f, 0f, 0f);
        host.RunUntil(() => block.HitTime <= 0f, 10);

        first.Transform.Position = inside;
        host.Frame();
        Assert.Equal(3, school.fishCount);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, ObstacleLines());
        Assert.Equal(0.5f - Dt, school.HitTime, 4);   // the obstacle set the school's hit delay

        // a second fish 3/60 s later survives the touch; after 0.1 s another one dies
        host.RunFrames(2);
        var second = school.fishes[0];
        second.Transform.Position = inside;
        host.Frame();
        Assert.Equal(3, school.fishCount);
        second.Transform.Position = new Vector3(40f, 0f, 0f);
        host.RunFrames(3);
        second.Transform.Position = inside;
        host.Frame();
        Assert.Equal(2, school.fishCount);
        Assert.Equal(2, ObstacleLines());
    }

    [Fact]
    public void A_mine_hit_by_one_fish_kills_every_fish_in_its_radius_with_a_bang_a_blast_and_a_shake()
    {
        using var host = Host();
        var rig = CameraView.Create(null);
        var school = School.Build(8);
        Park(school);
        var mine = Place<BoomView>(HazardContent.MinePath, Spot);
        host.Frame();
        var centre = mine.Transform.Position;
        // one fish touches it, two more are near but outside its trigger, one is beyond the blast
        school.fishes[0].Transform.Position = centre;
        school.fishes[1].Transform.Position = centre + new Vector3(mine.attackRadius - 0.2f, 0f, 0f);
        school.fishes[2].Transform.Position = centre + new Vector3(0f, 0f, -(mine.attackRadius - 0.3f));
        school.fishes[3].Transform.Position = centre + new Vector3(mine.attackRadius + 0.5f, 0f, 0f);
        var rigBefore = rig.Transform.Position;
        host.Frame();

        Assert.Equal(5, school.fishCount);
        Assert.True(mine.IsDestroyed);
        Assert.True(Playing("explode"));
        Assert.Contains(World.Current.Roots, r => !r.IsDestroyed && r.Name.StartsWith("Explode", StringComparison.Ordinal));
        Assert.NotEqual(rigBefore, rig.Transform.Position);
    }

    private static int PlayingCount(string clip)
    {
        int n = 0;
        foreach (var root in World.Current.Roots)
            foreach (var source in root.GetComponentsInChildren<AudioSource>(true))
                if (source.IsPlaying && source.Clip?.Name == clip) n++;
        return n;
    }

    private static int Explosions()
    {
        int n = 0;
        foreach (var r in World.Current.Roots)
            if (!r.IsDestroyed && r.Name.StartsWith("Explode", StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_mine_touched_by_several_fish_in_one_step_goes_off_once()
    {
        using var host = Host();
        CameraView.Create(null);
        var school = School.Build(6);
        Park(school);
        var mine = Place<BoomView>(HazardContent.MinePath, Spot);
        host.Frame();
        var centre = mine.Transform.Position;
        for (int i = 0; i < 3; i++) school.fishes[i].Transform.Position = centre + new Vector3(0.1f * i, 0f, 0f);
        host.Frame();

        Assert.Equal(3, school.fishCount);
        Assert.Equal(1, Explosions());
        Assert.Equal(1, PlayingCount("explode"));
    }

    [Theory]
    [InlineData(1.2f, 0f, 0f, true)]
    [InlineData(0f, 0f, -2.0f, true)]    // the body (0.3 round) reaches 1.7 into the 1.8 of the blast
    [InlineData(-2.0f, 0f, 0f, true)]
    [InlineData(2.2f, 0f, 0f, false)]    // 1.9: just beyond
    [InlineData(0f, 0f, 2.2f, false)]
    [InlineData(0f, 2.6f, 0f, false)]
    public void A_mine_blasts_every_fish_whose_body_comes_within_one_point_eight_of_it(float x, float y, float z, bool dies)
    {
        using var host = Host();
        var school = School.Build(3);
        Park(school);
        var mine = Place<BoomView>(HazardContent.MinePath, Spot);
        host.Frame();
        var centre = mine.Transform.Position;
        var near = school.fishes[1];
        near.Transform.Position = centre + new Vector3(x, y, z);
        school.fishes[0].Transform.Position = centre;   // sets it off
        host.Frame();

        Assert.True(mine.IsDestroyed);
        Assert.Equal(dies, near.IsDisposed);
        Assert.Equal(dies ? 1 : 2, school.fishCount);
    }

    [Theory]
    [InlineData(MathF.PI / 4f, 2.5f)]
    [InlineData(3f * MathF.PI / 4f, 1.5f)]
    public void A_mine_bobs_between_heights_one_and_a_half_and_two_and_a_half(float time, float height)
    {
        using var host = Host();
        var mine = Place<BoomView>(HazardContent.MinePath, new Vector3(3f, 0f, 7f));
        host.Frame(time);
        var p = mine.Transform.Position;
        Assert.Equal((3f, height, 7f), (p.X, MathF.Round(p.Y, 4), p.Z));
    }

    [Fact]
    public void A_clam_waits_a_second_then_shuts_and_kills_at_most_its_budget_plus_one_per_step()
    {
        using var host = Host();
        var school = School.Build(60);
        var clam = Place<ClamView>(HazardContent.ClamPath, Spot);
        Assert.Equal(50, clam.maxKill);
        // every fish within the snap's reach, none touching the body
        for (int i = 0; i < 60; i++)
        {
            float a = i * MathF.Tau / 60f;
            school.fishes[i].Transform.Position = Spot + new Vector3(1.6f * MathF.Cos(a), 1.3f, 1.6f * MathF.Sin(a));
        }

        float elapsed = 0f;
        while (school.fishCount == 60 && elapsed < 3f)
        {
            host.Frame();
            elapsed += Dt;
        }
        // the timer runs out after 1 s, the shell takes 0.2 s to shut, then the first step kills 51
        Assert.InRange(elapsed, 1.2f, 1.25f);
        Assert.Equal(9, school.fishCount);
        Assert.InRange(clam.upperShell!.LocalEulerAngles.X, 0f, 3f);   // shut, later rotations still closing in
        host.Frame();
        Assert.Equal(0, school.fishCount);
    }

    [Fact]
    public void A_clam_reopens_and_restarts_its_timer_after_about_three_and_a_half_seconds()
    {
        using var host = Host();
        var clam = Place<ClamView>(HazardContent.ClamPath, Spot);
        Assert.Equal(70f, clam.upperShell!.LocalEulerAngles.X, 1);
        int shutFrom = -1, lastRestart = -1;
        for (int frame = 1; frame <= 240; frame++)
        {
            host.Frame();
            float x = clam.upperShell.LocalEulerAngles.X;
            if (shutFrom < 0 && (x < 1f || x > 359f)) shutFrom = frame;
            if (clam.currentTime == clam.delayTime) lastRestart = frame;   // a routine reset it this frame
        }
        // rotations start on every frame from 1 s until the first routine resets the timer at about 2.2 s; the
        // last of their routines resets it at about 3.4 s, and the shell stands open again before 4 s
        Assert.InRange(shutFrom * Dt, 1.15f, 1.3f);
        Assert.InRange(lastRestart * Dt, 3.3f, 3.5f);
        Assert.Equal(70f, clam.upperShell.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void A_mirror_passed_by_goes_half_a_second_after_the_school_leaves_and_hurts_nothing()
    {
        using var host = Host();
        var school = School.Build(3);
        school.Transform.Position = new Vector3(8f, 0f, 14f);
        var mirror = Place<MirrorView>(HazardContent.MirrorPath, Spot);
        var cover = mirror.hide!.GetComponent<MeshRenderer>()!;
        host.Frame();
        Assert.True(mirror.hide.ActiveSelf);

        school.Transform.Position = new Vector3(0f, 0f, 16f);   // in the volume, short of the pane
        host.RunFrames(40);
        Assert.True(cover.Material.Color.A < 0.05f, "the cover cleared as the school came");
        school.Transform.Position = new Vector3(8f, 0f, 16f);
        host.RunFrames(27);
        Assert.False(mirror.IsDestroyed);
        host.RunFrames(6);
        Assert.True(mirror.IsDestroyed);
        Assert.Equal(0, ObstacleLines());
        Assert.Equal(3, school.fishCount);
    }

    [Fact]
    public void A_mirror_struck_by_the_school_hurts_it_once_and_goes()
    {
        using var host = Host();
        var rig = CameraView.Create(null);
        var school = School.Build(3);
        school.AddHitDelay();   // a recent hit, so the hurt shows as a shake
        school.Transform.Position = new Vector3(8f, 0f, 20f);
        var mirror = Place<MirrorView>(HazardContent.MirrorPath, Spot);
        host.Frame();
        var rigBefore = rig.Transform.Position;

        school.Transform.Position = Spot;
        host.Frame();
        Assert.True(mirror.isHit);
        Assert.NotEqual(rigBefore, rig.Transform.Position);
        for (int i = 0; i < 3; i++)
        {
            school.Transform.Position = new Vector3(8f, 0f, 20f);
            host.Frame();
            school.Transform.Position = Spot;
            host.Frame();
        }
        Assert.Equal(1, ObstacleLines());
        host.RunFrames(30);
        Assert.True(mirror.IsDestroyed);
        Assert.Equal(3, school.fishCount);   // fish never meet a mirror
    }

    [Fact]
    public void A_mirror_kills_no_fish_even_one_that_meets_it_and_only_the_school_strikes_it()
    {
        using var host = Host();
        var school = School.Build(3);
        school.Transform.Position = new Vector3(8f, 0f, 20f);
        var mirror = Place<MirrorView>(HazardContent.MirrorPath, Spot);
        Assert.True(mirror.alwaysCenter);
        host.RunFrames(12);   // past any harmless first tenth of a second

        // the fish's own layer keeps it off mirrors; on the default layer it meets the volume and the pane
        var fish = school.fishes[0];
        fish.SceneObject.Layer = 0;
        fish.Transform.Position = Spot + new Vector3(0f, 1.5f, -2f);
        host.Frame();
        fish.Transform.Position = Spot + new Vector3(0f, 1.5f, 0f);
        host.Frame();

        Assert.False(fish.IsDisposed);
        Assert.Equal(3, school.fishCount);
        Assert.Equal(0, ObstacleLines());
        Assert.False(mirror.isHit);
    }
}
