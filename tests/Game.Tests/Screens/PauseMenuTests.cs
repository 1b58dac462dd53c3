/*
 * Checks that a pause stops a run or a fight completely and that continuing picks it up where it
 * stood, whether Esc, P or a lost focus brought the pause. The tests begin with StartRun, which
 * leaves a stage in the Running state, then send input and run a frame so that it takes effect.
 * Dialog and Stages search the world's roots anew at each call, since closing and restarting
 * dispose what was found before. Time, progress, poses and fight scores taken during the pause are
 * compared after more frames.
 */
using Project.Screens.Popup;
using Torvel.Core.UI;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Screens;

/// <summary>The desktop pause in the real start scene: the title, the stage built by it, a run started by a drag.</summary>
public sealed class PauseMenuTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private static StageView StartRun(HeadlessHost host)
    {
        StartScene.Build();
        host.RunFrames(2);
        host.Drag(Centre, Centre + new Vector2(40, 0), steps: 4);
        host.RunFrames(30);
        var stage = Stages()[0];
        // A run that never started would stand still as well and let the freeze checks pass, so it
        // has to fail here.
        Assert.Equal(RunnerBase.State.Running, stage.runner!.state);
        return stage;
    }

    /// <summary>
    /// Leaves out disposed stages, so a single result after a restart means that the old stage is
    /// really gone.
    /// </summary>
    private static List<StageView> Stages()
    {
        var found = new List<StageView>();
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<StageView>() is { IsDisposed: false } s) found.Add(s);
        return found;
    }

    /// <summary>
    /// Returns the first dialog not yet disposed, or null. A dialog counts as closed from its
    /// disposal on, even if its object is still among the roots.
    /// </summary>
    private static PopupView? Dialog()
    {
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<PopupView>() is { IsDisposed: false } v) return v;
        return null;
    }

    /// <summary>Where everything that moves in a run stands: the school, its fish, the camera.</summary>
    private static List<Vector3> Poses(StageView stage)
    {
        // The order is fixed, runner, camera, then fish, because the callers compare two lists
        // entry by entry; a fish gained or lost changes the length.
        var poses = new List<Vector3> { stage.runner!.Transform.Position, stage.cameraView!.Transform.Position };
        foreach (var fish in stage.runner.fishes) poses.Add(fish.Transform.Position);
        return poses;
    }

    /// <summary>
    /// Finds the button by its visible label, so a changed label ends in a null reference here and
    /// not in a failed assertion.
    /// </summary>
    private static Button DialogButton(PopupView dialog, string label)
        => dialog.buttonContainer!.elements.Find(e => e.GetComponent<CommonListElement>()!.text.Value == label)!
            .GetComponent<CommonListElement>()!.button;

    [Fact]
    public void Esc_freezes_the_run_under_the_dialog_and_Esc_again_continues_the_same_run()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = StartRun(host);

        host.Input.TapKey(Key.Escape);
        host.Frame();
        var dialog = Dialog();
        Assert.NotNull(dialog);
        Assert.Equal(PauseMenu.TitleText, dialog.titleText!.Value);
        Assert.Equal(new[] { "Resume", PauseMenu.SettingsButtonText, "Restart stage", "Quit" },
            dialog.buttonContainer!.elements.ConvertAll(e => e.GetComponent<CommonListElement>()!.text.Value));

        // Read after the frame that opened the dialog, so that the frame taking the key press does
        // not count as movement.
        float elapsed = Time.Elapsed, progress = stage.runner!.Progress, lane = stage.runner.lane;
        var poses = Poses(stage);
        host.Drag(Centre, Centre + new Vector2(300, 0), steps: 6);   // the dialog's dim layer takes the drag
        host.RunFrames(30);
        Assert.Equal(elapsed, Time.Elapsed);
        Assert.Equal(progress, stage.runner.Progress);
        Assert.Equal(poses, Poses(stage));
        Assert.Equal(lane, stage.runner.lane);

        host.Input.TapKey(Key.Escape);
        host.Frame();
        host.Frame();
        Assert.Null(Dialog());
        host.RunFrames(20);
        Assert.True(Time.Elapsed > elapsed);
        Assert.True(stage.runner.Progress > progress);
        // The same stage object, and only one, shows that the run was continued and not rebuilt.
        Assert.Same(stage, Assert.Single(Stages()));
        Assert.Equal(RunnerBase.State.Running, stage.runner.state);
    }

    [Theory]
    [InlineData("crowd", "Esc")]
    [InlineData("crowd", "P")]
    [InlineData("crowd", "focus")]
    [InlineData("boss", "Esc")]
    [InlineData("boss", "P")]
    [InlineData("boss", "focus")]
    public void A_crowd_fight_and_the_boss_fight_pause_and_continue_like_the_run(string fight, string way)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = StartRun(host);
        var runner = stage.runner!;
        // With the hazards gone, nothing but the fight itself should change the fish count that
        // the score reads.
        Hazards.Clear(stage);
        runner.PassGate(School.Gate(OperatorType.Add), 20);
        Func<string> score;
        if (fight == "crowd")
        {
            // Puts the enemies a short way ahead on a whole step of the course: at a progress of
            // 10.6 the cast gives 10, so they stand at 14. The runner then swims into them, within
            // 300 frames at most.
            int point = (int)runner.Progress + 4;
            var crowd = Crowds.OnCourse(runner.courseData!, point);
            crowd.progess = point;
            host.RunUntil(() => runner.state == RunnerBase.State.Battle, 300);
            // A function rather than a string, so that each call reads both sides' strength anew:
            // while frozen, during the pause and after it.
            score = () => $"{crowd.fishes.Count} enemies, {runner.fishCount} fish";
        }
        else
        {
            TestStage.SkipToGoal(host, runner);
            var boss = stage.boss!;
            score = () => $"{boss.CurrentHP} hit points, {runner.fishCount} fish";
        }
        host.RunFrames(3);
        // Makes sure that the fight is still on after three frames; a finished one would keep its
        // score without any pause.
        Assert.Equal(RunnerBase.State.Battle, runner.state);

        if (way == "focus")
        {
            // The focus goes and comes back before the checks, so the dialog and the zero time
            // scale must outlast its return.
            host.World.SetApplicationPaused(true);
            host.Frame();
            host.World.SetApplicationPaused(false);
        }
        else
        {
            host.Input.TapKey(way == "P" ? Key.P : Key.Escape);
            host.Frame();
        }
        Assert.NotNull(Dialog());
        Assert.Equal(0f, Time.TimeScale);
        string frozen = score();
        var poses = Poses(stage);
        host.RunFrames(60);
        Assert.Equal(frozen, score());
        // a frozen frame still writes each fish's place back, off by a rounding on a turned course
        var now = Poses(stage);
        Assert.Equal(poses.Count, now.Count);
        for (int i = 0; i < poses.Count; i++)
            Assert.True(Vector3.Distance(poses[i], now[i]) < 1e-4f, $"pose {i} moved from {poses[i]} to {now[i]}");

        host.Input.TapKey(Key.Escape);
        host.Frame();
        Assert.Null(Dialog());
        host.RunFrames(60);
        // One side or the other must have lost strength within these 60 frames, which shows that
        // the fight itself went on and not just that the dialog closed.
        Assert.NotEqual(frozen, score());
    }

    [Fact]
    public void Losing_the_focus_pauses_the_same_way_and_the_Resume_button_continues()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = StartRun(host);
        host.World.SetApplicationPaused(true);
        host.Frame();
        var dialog = Dialog()!;
        float progress = stage.runner!.Progress;
        host.World.SetApplicationPaused(false);   // focus back: still paused until the player says so
        host.RunFrames(10);
        Assert.Equal(progress, stage.runner.Progress);

        // Continues by the button where the other tests use Esc, so both ways out of the dialog
        // are covered.
        Tap(host, DialogButton(dialog, "Resume"));
        host.RunFrames(10);
        Assert.Null(Dialog());
        Assert.True(stage.runner.Progress > progress);
    }

    [Fact]
    public void Restart_builds_the_same_stage_afresh_waiting_for_the_first_drag_and_Quit_asks_the_window_to_close()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = StartRun(host);
        host.Input.TapKey(Key.P);
        host.Frame();
        Tap(host, DialogButton(Dialog()!, "Restart stage"));
        host.Frame();
        // Single fails if the old stage were still alive beside the new one.
        var fresh = Assert.Single(Stages());
        Assert.NotSame(stage, fresh);
        Assert.True(stage.SceneObject.IsDestroyed);
        Assert.Equal(RunnerBase.State.Wait, fresh.runner!.state);
        // The pause had set the time scale to 0. Were it not put back, the new stage would stand
        // frozen with no dialog to release it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Dialog());

        host.Input.TapKey(Key.Escape);   // waiting for the first drag is no run: nothing to pause
        host.Frame();
        Assert.Null(Dialog());

        // With a run under way again, Esc opens the dialog on the new stage too.
        host.Drag(Centre, Centre + new Vector2(40, 0), steps: 4);
        host.Input.TapKey(Key.Escape);
        host.Frame();
        Tap(host, DialogButton(Dialog()!, "Quit"));
        // Quitting only raises a request on the world, which is still there to be asked.
        Assert.True(host.World.QuitRequested);
    }
}
