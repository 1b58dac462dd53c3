using Project.Game.Enemy;

namespace Shoal.Game.Tests.Runner;

// counts this thread's allocations exactly, which other tests running at the same time disturb
[Collection(RunsAlone.Name)]
public sealed class SchoolFrameAllocationTests
{
    private static void Frames(HeadlessHost host, int frames, Action everyFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            everyFrame();
            host.Frame();
        }
    }

    private static long BytesOver(HeadlessHost host, int frames, Action everyFrame)
        => Allocations.During(() => Frames(host, frames, everyFrame));

    [Fact]
    public void A_running_school_of_249_fish_allocates_nothing_in_steady_frames()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 4);
        var school = School.Build(249);
        school.StartRun();
        int frame = 0;
        void Steer() => school.IncreaseLane(2.5f * MathF.Sin(frame++ * 0.05f));
        Frames(host, 120, Steer);

        long bytes = BytesOver(host, 120, Steer);

        Assert.Equal(RunnerBase.State.Running, school.state);
        Assert.Equal(249, school.fishCount);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_school_of_249_fish_striking_the_boss_allocates_nothing_in_steady_frames()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 4);
        var school = School.Build(249);
        school.StartRun();
        host.RunFrames(30);
        var boss = BossView.Create(null);
        boss.maxHP = 1000;
        boss.Transform.Position = school.Transform.Position + new Vector3(0, 1.5f, 3);
        school.BossAttack(boss);
        float hits = 0;
        // healed before every frame, so the fight goes on and the bar's number stays within its range
        void Heal()
        {
            hits += boss.maxHP - boss.CurrentHP;
            boss.CurrentHP = boss.maxHP;
        }
        // long enough for every fish to have bumped into the boss once: a collider's first contact makes its record
        Frames(host, 240, Heal);
        hits = 0;

        long bytes = BytesOver(host, 120, Heal);

        Assert.True(hits > 0, "the fish should be striking");
        Assert.Equal(0L, bytes);
    }
}
