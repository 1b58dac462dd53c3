using Project.Game.Course;
using Project.Game.Enemy;
using Project.Screens.FailUI;
using Project.Screens.Title;
using Project.Screens.WinUI;
using Project.AutoPlay;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// The whole game from the entry point, played by the autoplayer through the pointer alone: the stages end by the
/// game's own rules, and the end screens' buttons lead on.
/// </summary>
[StartsFirst(Seconds = 0.6)]
public sealed class AutoPlayFlowTests
{
    private static AutoPlayedGame Start(int seed, bool picksWorseGate = false)
    {
        var game = new AutoPlayedGame(seed, picksWorseGate: picksWorseGate);
        game.Log.Output = new StringWriter();
        // made after the log, so its late update follows the log's with nothing between
        new SceneObject("RootsAsTheLogKept").AddComponent<RootsAsTheLogKept>().Log = game.Log;
        return game;
    }

    /// <summary>Counts the frames where the roots the log kept in its late update were not the world's roots.</summary>
    private sealed class RootsAsTheLogKept : Behaviour
    {
        public StageLog? Log;
        public int Wrong;

        protected override void LateUpdate()
        {
            if (!Log!.KeptRoots.SequenceEqual(World.Current.Roots)) Wrong++;
        }
    }

    private static void Until(AutoPlayedGame game, Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // the stage the player and the log look at, kept from frame to frame, is the one a walk of the roots finds
            Assert.Same(WalkedStage(), AutoPlayer.LiveStage());
            // and so is the music's answer to whether the boss fight is on
            Assert.Equal(Sound.MusicDirectorTests.WalkedBossFight(), EngineObject.FindObjectOfType<Project.Audio.MusicDirector>()!.InBossFight());
            if (done()) return;
            game.Frame();
            Assert.Equal(0, EngineObject.FindObjectOfType<RootsAsTheLogKept>()!.Wrong);
            // what the player steers by is what three searches below the course find
            if (WalkedStage()?.courseView is { } course)
            {
                game.Player.Gather(course.SceneObject);
                var (gates, obstacles, mirrors) = game.Player.Gathered;
                Assert.Equal(course.GetComponentsInChildren<GateView>(), gates);
                Assert.Equal(course.GetComponentsInChildren<ObstacleView>(), obstacles);
                Assert.Equal(course.GetComponentsInChildren<MirrorView>(), mirrors);
            }
        }
        Assert.True(done(), $"{what} did not happen in {maxFrames} frames; the stages so far:\n{game.Log.Output}");
    }

    private static StageView? WalkedStage()
    {
        StageView? found = null;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<StageView>() is { IsDisposed: false } stage) found = stage;
        return found;
    }

    private static int SavedStage()
    {
        DataManager<LocalData>.Clear();   // read back from the settings file
        return DataManager<LocalData>.Data.stage;
    }

    [Fact]
    public void The_autoplayer_plays_stages_one_to_three_from_the_title_through_the_boss_into_the_next_stage()
    {
        using var game = Start(seed: 1);
        Until(game, () => EngineObject.FindObjectOfType<TitleScreenView>() is not null, 5, "the title screen");
        for (int stage = 1; stage <= 3; stage++)
        {
            Assert.Equal($"Stage {stage}", EngineObject.FindObjectOfType<TitleScreenView>()!.stageText!.Value);
            // a stage the player loses is restarted by the player; it is played until it is won
            Until(game, () => game.Log.Won == stage, 6000, $"winning stage {stage}");
            var view = AutoPlayer.LiveStage()!;
            Assert.Equal(RunnerBase.State.Win, view.runner!.state);
            Assert.Equal(BossState.Die, view.boss!.state);
            Assert.NotNull(EngineObject.FindObjectOfType<WinUIView>());
            Assert.Equal(stage + 1, SavedStage());

            // continue: the next stage's title, the finished stage gone with the win screen
            Until(game, () => EngineObject.FindObjectOfType<TitleScreenView>() is not null, AutoPlayer.ButtonWaitFrames + 30, "the next title");
            game.Frame();
            Assert.True(view.IsDestroyed, "the won stage is still there");
            Assert.Null(EngineObject.FindObjectOfType<WinUIView>());
            var next = AutoPlayer.LiveStage()!;
            Assert.Equal(RunnerBase.State.Wait, next.runner!.state);
            Assert.Equal(stage + 1, SavedStage());
        }
        var lines = game.Log.Output.ToString()!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(game.Log.Ended, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("stage 3: won in ", StringComparison.Ordinal) && l.EndsWith(" fish at the boss", StringComparison.Ordinal));
        // nothing a stage made outlives it: what stands before each stage is the same every time
        Assert.True(game.Log.FirstLeftOver > 0);
        Assert.Equal(game.Log.FirstLeftOver, game.Log.MaxLeftOver);
        Assert.Equal(game.Log.FirstLeftOver, game.Log.MinLeftOver);
    }

    [Fact]
    public void A_school_steered_into_the_worse_gates_fails_and_its_restart_builds_the_same_stage_without_saving()
    {
        using var game = Start(seed: 3, picksWorseGate: true);
        Until(game, () => game.Log.Ended == 1, 3000, "the end of the first stage");
        var failed = AutoPlayer.LiveStage()!;
        Assert.Equal(0, failed.runner!.fishCount);
        Assert.NotNull(EngineObject.FindObjectOfType<FailUIView>());
        Assert.StartsWith("stage 1: failed in ", game.Log.Output.ToString()!, StringComparison.Ordinal);
        Assert.Equal(1, SavedStage());

        Until(game, () => !ReferenceEquals(AutoPlayer.LiveStage(), failed), AutoPlayer.ButtonWaitFrames + 30, "the restart");
        game.Frame();
        Assert.True(failed.IsDestroyed, "the failed stage is still there");
        Assert.Null(EngineObject.FindObjectOfType<FailUIView>());
        Assert.Null(EngineObject.FindObjectOfType<TitleScreenView>());   // a restart skips the title
        var again = AutoPlayer.LiveStage()!;
        Assert.Equal(RunnerContent.StartingFish, again.runner!.fishCount);
        Assert.Equal(1, SavedStage());

        // the player starts the rebuilt stage at once and it fails again the same way
        Until(game, () => again.runner.IsStarted, 10, "the rebuilt stage's start");
        Until(game, () => game.Log.Ended == 2, 3000, "the end of the second try");
        Assert.Equal(0, again.runner.fishCount);
        Assert.NotNull(EngineObject.FindObjectOfType<FailUIView>());
        Assert.Equal(1, SavedStage());
    }
}
