/*
 * Plays a stage until the school is lost and checks that the main button's keys restart it. The
 * same press is made twice, first in mid-run, where the stage must survive, and then on the fail
 * screen, where a new StageView must replace the old one.
 */
using Project.Game.Controls;
using Project.Screens.FailUI;

namespace Shoal.Game.Tests.Controls;

public sealed class MainButtonKeysTests
{
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("South")]
    public void A_key_or_the_pads_south_button_presses_restart_on_the_fail_screen_and_nothing_while_running(string press)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        DataManager<LocalData>.Data.stage = 3;
        EffectManager.Create(null);
        DesktopKeys.Create();
        var stage = (StageView)StageFactory.Instantiate(new StageContext(3));
        var runner = stage.runner!;
        host.Input.TapKey(Key.Right);   // the run starts on the first steer
        host.RunFrames(10);
        Press(host, press);
        host.RunFrames(2);
        Assert.False(stage.IsDestroyed);   // no screen with a main button yet: nothing happens

        // a minus gate across the lane whose number is the whole school
        var gate = GateView.Create(null);
        gate.SetData(GateDataMaster.GetByType(OperatorType.Sub)!);
        gate.SetPosition(3, runner.courseData!, runner.lane);
        // Subtracting exactly the current count, say 20 from 20, leaves no fish, which brings the
        // runner to Die.
        gate.value = runner.fishCount;
        host.RunUntil(() => runner.state == RunnerBase.State.Die, maxFrames: 120);
        host.RunFrames(40);   // the fail screen pops in
        var fail = EngineObject.FindObjectOfType<FailUIView>()!;
        Assert.NotNull(fail);

        Press(host, press);
        host.Frame();
        Assert.True(stage.IsDestroyed);
        var again = EngineObject.FindObjectOfType<StageView>()!;
        Assert.NotSame(stage, again);
        // The new stage has not started: it waits for a first steer again.
        Assert.Equal(RunnerBase.State.Wait, again.runner!.state);
    }

    private static void Press(HeadlessHost host, string press)
    {
        // "South" names a gamepad button; the other names must be members of Key, or Enum.Parse
        // throws.
        if (press == "South") host.Input.TapButton(GamepadButton.South);
        else host.Input.TapKey(Enum.Parse<Key>(press));
    }
}
