/*
 * Checks the fail screen alone, by tapping its restart button, and within a played stage, where a
 * gate empties the school. In the second test the saved stage number is set first, the stage is
 * built and run, and the restart has to replace both stage and screen with a waiting copy of the
 * same stage.
 */
using Project.Screens;
using Project.Screens.FailUI;

namespace Shoal.Game.Tests.Screens;

public sealed class FailScreenTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Restart_does_nothing_until_an_action_is_set_and_then_runs_only_the_latest()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = Assert.IsType<FailUIView>(FailUIFactory.Instantiate());
        Assert.Equal(41, view.GetComponent<Canvas>()!.SortingOrder);
        Assert.NotNull(view.restartBtn!.GetComponent<MainButton>());
        Taps.Tap(host, view.restartBtn);

        var calls = new List<string>();
        view.SetRestartAction(() => calls.Add("first"));
        view.SetRestartAction(() => calls.Add("second"));
        // SetRestartAction replaces the earlier action instead of adding to it, so one tap gives
        // one call.
        Taps.Tap(host, view.restartBtn);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void A_school_emptied_by_its_losses_opens_the_fail_screen_whose_restart_rebuilds_the_same_stage()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        DataManager<LocalData>.Data.stage = 3;
        var stage = TestStage.Build(3);
        var runner = stage.runner!;
        var recorder = host.Record();
        host.Input.Down(Centre);
        host.Input.Move(Centre + new Vector2(5, 0));
        host.Input.Up(Centre + new Vector2(5, 0));
        host.RunFrames(10);
        Assert.True(recorder.Last.Shows("STAGE 3"));   // the running HUD
        // a minus gate across the lane whose number (scripted here) is the whole school
        var gate = GateView.Create(null);
        gate.SetData(GateDataMaster.GetByType(OperatorType.Sub)!);
        gate.SetPosition(3, runner.courseData!, runner.lane);
        // Sub by the full count leaves 0 fish, which is what kills the school; reading the count
        // here keeps the two equal whatever size the stage starts with.
        gate.value = runner.fishCount;
        host.RunUntil(() => runner.state == RunnerBase.State.Die, maxFrames: 120);
        host.Frame();

        var fail = EngineObject.FindObjectOfType<FailUIView>()!;
        Assert.NotNull(fail);
        // The two screens write the stage in different case, which is how the recorder checks
        // below tell the HUD's "STAGE 3" from the fail screen's "Stage 3".
        Assert.Equal("Stage 3", fail.stageText!.Value);
        // under the fail screen's dimming the running HUD is gone, leaving the fail screen's own stage line
        Assert.False(recorder.Last.Shows("STAGE 3"), "the running HUD shows under the fail screen");
        Assert.True(recorder.Last.Shows("Stage 3"));
        Taps.Tap(host, fail.restartBtn!);

        Assert.True(stage.IsDestroyed);
        Assert.True(fail.IsDestroyed);
        var again = EngineObject.FindObjectOfType<StageView>()!;
        Assert.NotSame(stage, again);
        Assert.Equal(85 - 5, again.courseView!.courseData!.count);   // stage 3's length
        Assert.Equal(RunnerBase.State.Wait, again.runner!.state);
        Assert.Equal(3, DataManager<LocalData>.Data.stage);
    }
}
