/*
 * Plays one whole stage through the headless host: a drag starts the run, an Add gate fills the
 * school to 200 fish, and frames then pass until the goal, the boss battle and the win.
 */
using Project.Game.Enemy;

namespace Shoal.Game.Tests.Runner;

[StartsFirst(Seconds = 0.3)]
public sealed class SchoolFlowTests
{
    [Fact]
    public void At_the_goal_the_school_swims_at_the_boss_and_strikes_it_down_and_the_stage_is_won()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 8);
        var view = TestStage.Build();
        var school = view.runner!;
        var centre = new Vector2(270, 480);
        host.Input.Down(centre);
        host.Input.Move(centre + new Vector2(1, 0));
        host.Frame();
        // a school as big as the gates can make it, so that the course's hazards cannot end the run first
        school.PassGate(new GateData { gateType = OperatorType.Add }, 200 - school.fishCount);

        host.RunUntil(() => school.ReachGoal.Value, maxFrames: 3000);
        var boss = view.boss!;
        Assert.Equal(RunnerBase.State.Battle, school.state);
        // The boss must enter the battle with health left, or the win below would say nothing
        // about the fish's strikes.
        Assert.True(boss.CurrentHP > 0);

        host.RunUntil(() => school.state == RunnerBase.State.Win, maxFrames: 1200);
        Assert.Equal(BossState.Die, boss.state);
        Assert.NotNull(EngineObject.FindObjectOfType<Project.Screens.WinUI.WinUIView>());
        Assert.True(school.fishCount > 0);
    }
}
