/*
 * Checks the title screen that opens over a waiting stage: what its factory builds, how stage and
 * title land in the history, and when the title leaves. A host is opened first in each test, and
 * where the saved stage number matters it is written between opening the host and calling the
 * factory, which reads it while building. Screens are then looked up by walking the current
 * world's roots. A small behaviour samples the title inside a frame, since its state after the
 * frame would hide the step between being marked and being destroyed.
 */
using Project.Screens.Title;
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class TitleScreenTests
{
    /// <summary>Notes, during the frame's updates (after its pointer events), how far the title's removal has got.</summary>
    private sealed class Probe : Behaviour
    {
        public TitleScreenView? Title;
        public readonly List<(bool Marked, bool Destroyed)> Seen = new();
        protected override void Update()
        {
            // The drag marks the title before updates run and the end of the frame destroys it, so
            // a sample taken here sees the state between the two. While Title is null nothing is
            // noted, so the probe can be added before it is given a title.
            if (Title is not null) Seen.Add((Title.SceneObject.IsMarkedForDestruction, Title.SceneObject.IsDestroyed));
        }
    }

    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Saved_stage_3_reads_Stage_3_and_the_stage_is_built_before_the_factory_returns()
    {
        using var host = Host();
        DataManager<LocalData>.Data.stage = 3;

        var title = Assert.IsType<TitleScreenView>(TitleScreenFactory.Instantiate());

        Assert.Equal("Stage 3", title.stageText!.Value);
        Assert.Equal(21, title.GetComponent<Canvas>()!.SortingOrder);
        var stage = Assert.Single(FindAll<StageView>());
        Assert.Equal(80, stage.courseView!.courseData!.count);
        Assert.Equal(RunnerBase.State.Wait, stage.runner!.state);
        Assert.Contains("\"level\":\"3\"", Assert.Single(AnalyticsLines("progression_start")));
    }

    [Fact]
    public void The_title_is_recorded_after_the_stage_it_built()
    {
        using var host = Host();
        DataManager<LocalData>.Data.stage = 3;
        TitleScreenFactory.Instantiate();
        Assert.Single(Transitioner.History);   // the stage, committed when the title recorded itself

        var stage = Assert.IsType<StageView>(Transitioner.Back());
        // Back builds a new stage and leaves the first one in the world, so two are found.
        Assert.Equal(2, FindAll<StageView>().Count);
        Assert.Equal(80, stage.courseView!.courseData!.count);

        // the rebuilt stage committed the title: one more Back opens a title again
        Assert.Single(Transitioner.History);
        Assert.IsType<TitleScreenView>(Transitioner.Back());
    }

    [Fact]
    public void The_title_stays_over_the_waiting_stage_until_the_first_drag_and_goes_at_the_end_of_that_frame()
    {
        using var host = Host();
        var title = (TitleScreenView)TitleScreenFactory.Instantiate();
        var stage = Assert.Single(FindAll<StageView>());
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.Title = title;
        host.RunFrames(30);
        // A press without movement must neither remove the title nor start the runner; the drag
        // below is what does both.
        host.Input.Down(Centre);
        host.Frame();
        Assert.False(title.SceneObject.IsMarkedForDestruction);
        Assert.Equal(RunnerBase.State.Wait, stage.runner!.state);
        // Drops the samples from the waiting frames, so the single entry expected below can come
        // from the drag's frame alone.
        probe.Seen.Clear();

        host.Input.Move(Centre + new Vector2(40, 0));
        host.Frame();

        Assert.Equal([(true, false)], probe.Seen);   // disposed by the drag, still there during the frame
        Assert.True(title.SceneObject.IsDestroyed);
        Assert.True(title.IsDisposed);
        Assert.False(stage.IsDestroyed);
        Assert.Equal(RunnerBase.State.Running, stage.runner.state);
    }

    [Fact]
    public void HomeView_holds_the_current_character_waiting_and_turned_to_the_viewer()
    {
        using var host = Host();
        var home = HomeView.Create(null);

        var runner = Assert.Single(home.SceneObject.GetComponentsInChildren<RunnerView>());
        Assert.Same(home.Transform, runner.Transform.Parent);
        Assert.Equal(CharacterMaster.GetCurrent().characterSequenceNumber, runner.GetComponent<Character>()!.characterSequenceNumber);
        Assert.Equal(180f, runner.Transform.EulerAngles.Y, 3);
        Assert.Equal(RunnerBase.State.Wait, runner.state);
        Assert.False(runner.IsStarted);
    }

    private static List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var root in World.Current.Roots)
            if (!root.IsMarkedForDestruction) result.AddRange(root.GetComponentsInChildren<T>());
        return result;
    }
}
