/*
 * Drives whole stages inside a headless host, from course layout and steering to the goal, the
 * boss fight and the win and fail screens. Each test opens its own host, builds a stage and then
 * queues pointer input that takes effect only when a frame runs, so the order of input, frame and
 * assertion matters. Flows that touch progress switch the save to real mode before reading the
 * stage number. The later tests share helpers that kill the school, list the open fail screens and
 * count analytics events.
 */
using Project.Screens.FailUI;
using R3;

namespace Shoal.Game.Tests.Stage;

/// <summary>The real stage, built through its factory with the game's content and played with scripted drags.</summary>
public sealed class StageFlowTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The rows pin the plateau at both ends: 80 points up to stage 6, then five more per stage (7
    /// gives 85, 9 gives 95), and 100 at stage 12, where the same step would give 110. Stage 0 gets
    /// the 80 of stage 1.
    /// </summary>
    [Theory]
    [InlineData(1, 80)]
    [InlineData(6, 80)]
    [InlineData(7, 85)]
    [InlineData(9, 95)]
    [InlineData(12, 100)]
    [InlineData(0, 80)]
    public void The_course_length_follows_the_stage_number(int stage, int points)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build(stage);
        Assert.Equal(points, view.courseView!.courseData!.count);
        // The runner must hold a course of the same length as the one on view, or its goal would
        // not match the visible end.
        Assert.Equal(points, view.runner!.courseData!.count);
    }

    [Fact]
    public void The_same_stage_twice_gives_the_same_course_and_boss_placement()
    {
        (Vector3[] points, Vector3 boss, Vector3 bossEuler) Run()
        {
            // The seed comes from the millisecond clock, so the two runs can get different ones;
            // equal results then show that the layout follows the stage number and not the host's
            // seed.
            using var host = new HeadlessHost(content: GameContent.Register, seed: Environment.TickCount);
            var view = TestStage.Build(7);
            var data = view.courseView!.courseData!;
            var pts = new Vector3[data.count];
            for (int i = 0; i < data.count; i++) pts[i] = data.GetPointAt(i, 0).position;
            return (pts, view.boss!.Transform.Position, view.boss.Transform.EulerAngles);
        }
        var first = Run();
        var second = Run();
        // Exact equality without a tolerance: the course has to be reproduced bit for bit, not
        // just closely.
        Assert.Equal(first.points, second.points);
        Assert.Equal(first.boss, second.boss);
        Assert.Equal(first.bossEuler, second.bossEuler);
    }

    [Fact]
    public void The_boss_waits_four_units_beyond_the_last_point_facing_back_one_unit_up()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build(12);
        // Stage 12 has 100 points, so index 99 is the last; another stage number here needs
        // another index.
        var last = view.courseView!.courseData!.GetPointAt(99, 0);
        var heading = Mathx.Euler(0, last.orientation, 0);
        var expected = last.position + 4 * Vector3.Transform(Vector3.UnitZ, heading) + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, view.boss!.Transform.Position) < 1e-3f);
        // Both vectors have unit length, so a dot product below -0.999 means opposite directions
        // to within about 2.6 degrees.
        Assert.True(Vector3.Dot(view.boss.Transform.Forward, Vector3.Transform(Vector3.UnitZ, heading)) < -0.999f);
    }

    [Fact]
    public void The_first_drag_starts_the_run_once_and_steering_stays_within_three_units()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build();
        int starts = 0;
        view.GameStart.Subscribe(() => starts++);
        // Frames without input must not start the run: the state stays Wait and progress stays at
        // exactly zero.
        host.RunFrames(5);
        Assert.Equal(RunnerBase.State.Wait, view.runner!.state);
        Assert.Equal(0f, view.runner.Progress);

        host.Input.Down(Centre);
        host.Frame();
        Assert.Equal(0, starts);          // a press alone emits nothing
        host.Input.Move(Centre + new Vector2(1000, 0));
        host.Frame();
        Assert.Equal(1, starts);
        Assert.Equal(RunnerBase.State.Running, view.runner.state);
        // A drag moves the lane by 0.007 per pixel, so 1000 pixels ask for 7 and the clamp leaves
        // 3.
        Assert.Equal(3f, view.runner.lane);

        host.Input.Move(Centre + new Vector2(1000, 40));   // no horizontal movement: a zero delta
        // Three events are queued before a single frame, so the zero delta, the long drag back and
        // the release must all be handled in order without a second start.
        host.Input.Move(Centre + new Vector2(-600, 0));
        host.Input.Up(Centre + new Vector2(-600, 0));
        host.Frame();
        Assert.Equal(1, starts);
        // From x +1000 to -600 is a delta of -1600 pixels, or -11.2 lanes: 3 - 11.2 = -8.2,
        // clamped to -3. The move starts from the clamped lane, not from the 7 asked for earlier.
        Assert.Equal(Math.Clamp(3f - 1600 * 0.007f, -3f, 3f), view.runner.lane);
        host.RunFrames(60);
        Assert.True(view.runner.Progress > 1f);
    }

    [Fact]
    public void Reaching_the_goal_reports_completion_and_turns_the_camera_and_school_to_the_boss()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build();
        int goal = 0;
        // The stream carries a boolean, so only true counts as an arrival; a false value must not
        // add to the tally.
        view.runner!.ReachGoal.Subscribe(r => { if (r) goal++; });
        host.Input.Down(Centre);
        // One pixel of horizontal movement is enough to start the run and leaves the school almost
        // on the centre line.
        host.Input.Move(Centre + new Vector2(1, 0));
        host.Input.Up(Centre + new Vector2(1, 0));
        host.RunUntil(() => view.runner.ReachGoal.Value, maxFrames: 2000, deltaTime: 0.05f);
        // Another 1.5 seconds of game time let the camera finish its turn, since its position is
        // compared exactly with the boss placement below.
        host.RunFrames(30, 0.05f);

        Assert.Equal(1, goal);
        Assert.Equal(RunnerBase.State.Battle, view.runner.state);
        Assert.Equal(0f, view.runner.CurSpeed);
        Assert.Equal(Project.Game.Enemy.BossState.Attack, view.boss!.state);
        Assert.Same(view.runner, view.boss.runnnerView);
        var cam = view.cameraView!;
        Assert.Equal(cam.bossCamTrans.pos, cam.cam!.Transform.LocalPosition);

        var lines = File.ReadAllLines(Path.Combine(host.DataDirectory, Analytics.FileName));
        Assert.Contains(lines, l => l.Contains("\"progression_start\"") && l.Contains("\"level\":\"1\""));
        // Completion must be logged exactly once, while the start only has to be present.
        Assert.Single(lines, l => l.Contains("\"progression_complete\"") && l.Contains("\"level\":\"1\""));
    }

    [Fact]
    public void Disposing_the_stage_takes_everything_it_built_with_it()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build();
        // The references are collected before the stage goes, so that each part can still be asked
        // whether it was destroyed.
        var parts = new EngineObject[] { view.cameraView!, view.courseView!, view.runner!, view.controllerView!, view.obstacleGeneratorView!, view.boss! };
        view.Dispose();
        // Destruction is completed at the end of a frame, so one has to run before the check.
        host.Frame();
        Assert.All(parts, p => Assert.True(p.IsDestroyed, $"{p} survived the stage"));
    }

    [Fact]
    public void CheckFollower_lays_out_rows_of_five_and_drops_from_the_back()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = TestStage.Build();
        view.CheckFollower(7);
        // Followers stand 0.75 apart and each row is centred on its own size: five span -1.5 to
        // 1.5, and the two left over stand at -0.375 and 0.375.
        Assert.Equal(new[] { -1.5f, -0.75f, 0f, 0.75f, 1.5f, -0.375f, 0.375f }, view.followers.ConvertAll(f => f.offsetX));
        Assert.Equal(new[] { -0.25f, 0f, -0.25f, 0f, -0.25f, -0.5f, -0.75f }, view.followers.ConvertAll(f => f.offsetZ));
        // Copies the last four of the seven before the list shrinks; afterwards they can no longer
        // be reached through it.
        var dropped = view.followers.GetRange(3, 4);
        view.CheckFollower(3);
        Assert.Equal(3, view.followers.Count);
        Assert.All(dropped, f => Assert.False(f.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Killing_the_boss_wins_saves_the_next_stage_and_binds_the_stage_to_the_win_screen()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        var view = TestStage.Build(DataManager<LocalData>.Data.stage);
        host.Input.Down(Centre);
        // The pointer is never released here; the run needs only the drag, not the end of it.
        host.Input.Move(Centre + new Vector2(1, 0));
        host.RunUntil(() => view.runner!.ReachGoal.Value, maxFrames: 2000, deltaTime: 0.05f);
        var boss = view.boss!;
        // The counter rises only while the boss is still alive, so it ends as the exact number of
        // blows. The limit of 100 stops the loop if the boss never dies, and the count then fails
        // the assertion.
        int hits = 0;
        while (boss.state != Project.Game.Enemy.BossState.Die && hits++ < 100) boss.TakeDamage();
        Assert.Equal(50, hits);
        host.Frame();

        Assert.Equal(RunnerBase.State.Win, view.runner!.state);
        var win = EngineObject.FindObjectOfType<Project.Screens.WinUI.WinUIView>()!;
        Assert.NotNull(win);
        Assert.Equal(2, DataManager<LocalData>.Data.stage);
        // Clearing forces the next access to load the data again, which proves that the new stage
        // number was saved and not just changed in memory.
        DataManager<LocalData>.Clear();
        Assert.Equal(2, DataManager<LocalData>.Data.stage);   // read back from the settings file

        // Closing the win screen must take the finished stage with it, visible once a frame has
        // passed.
        win.Dispose();
        host.Frame();
        Assert.True(view.IsDestroyed);
    }

    /// <summary>What the school does when it dies: every fish killed the way an obstacle kills one.</summary>
    private static void KillEveryFish(RunnerView runner, bool lastDiesTwice)
    {
        // Taken before the loop, because killing fish changes the list; the loop walks a copy for
        // the same reason.
        var last = runner.fishes[^1];
        foreach (var fish in runner.fishes.ToArray()) runner.KillFish(fish);
        // a fish stays valid until the end of the frame, so a second hit in the same frame reaches the school again
        if (lastDiesTwice) runner.KillFish(last);
    }

    private static List<FailUIView> OpenFailScreens()
    {
        var open = new List<FailUIView>();
        // A destroyed root can still be listed until its frame ends, so it is skipped and only
        // live screens are counted.
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<FailUIView>() is { } fail) open.Add(fail);
        return open;
    }

    private static int Events(HeadlessHost host, string kind)
    {
        var path = Path.Combine(host.DataDirectory, Analytics.FileName);
        int n = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);   // every line is a whole event
            if (json.RootElement.GetProperty("event").GetString() == kind)
            {
                // Ties this helper to flows played on stage 4: a matching event for any other
                // level fails the test instead of being left out of the count.
                Assert.Equal("4", json.RootElement.GetProperty("level").GetString());
                n++;
            }
        }
        return n;
    }

    // From a saved stage 4: optionally reach the goal, lose every fish (the last one once or twice), optionally
    // press restart on the fail screen. A failed stage never saves.
    [Theory]
    [InlineData(false, 1, true, 0)]    // fail, then restart
    [InlineData(true, 1, false, 1)]    // goal, then death in the boss fight
    [InlineData(false, 2, false, 0)]   // the death reported twice
    [InlineData(true, 2, true, 1)]     // all of it
    public void Stage_flows_end_in_one_fail_screen_and_never_advance_the_save(
        bool reachGoal, int deathReports, bool restart, int completeEvents)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        DataManager<LocalData>.StartRealMode();
        // Stage 4 is written to disk first, so the final read can tell an untouched save from one
        // that advanced.
        DataManager<LocalData>.Data.stage = 4;
        DataManager<LocalData>.Save();
        var view = TestStage.Build(DataManager<LocalData>.Data.stage);
        // Kept from before the restart, to compare with the rebuilt course after the first stage
        // is destroyed.
        var course = view.courseView!.courseData!;
        var runner = view.runner!;
        int deaths = 0;
        runner.OnDie.Subscribe(() => deaths++);

        host.Input.Down(Centre);
        host.Input.Move(Centre + new Vector2(30, 0));
        host.Input.Up(Centre + new Vector2(30, 0));
        host.RunFrames(20);
        if (reachGoal)
        {
            Hazards.Clear(view);   // this flow is about the end, not the way there
            host.RunUntil(() => runner.ReachGoal.Value, maxFrames: 2000, deltaTime: 0.05f);
            Assert.Equal(RunnerBase.State.Battle, runner.state);
        }
        KillEveryFish(runner, lastDiesTwice: deathReports == 2);
        Assert.Equal(1, deaths);   // a dead school does not die again, however often its last fish is reported
        // Raises the death signal directly, past the school's own guard, so the counter reaches 2
        // and the stage itself has to cope with the repeat.
        if (deathReports == 2) runner.OnDie.OnNext();   // and if a death still reached the stage twice
        host.Frame();

        Assert.Equal(deathReports, deaths);
        Assert.Equal(RunnerBase.State.Die, runner.state);
        var fail = Assert.Single(OpenFailScreens());
        Assert.Equal(completeEvents, Events(host, "progression_complete"));
        // More frames give a late second fail screen the chance to appear before the count is
        // repeated.
        host.RunFrames(10);
        Assert.Single(OpenFailScreens());

        if (restart)
        {
            // The tap runs two frames, one to lay out the screen and one to press and release, and
            // the restart must be complete by the end of them.
            Taps.Tap(host, fail.restartBtn!);
            Assert.True(view.IsDestroyed, "the failed stage is still there");
            Assert.Empty(OpenFailScreens());
            Assert.Null(EngineObject.FindObjectOfType<Project.Screens.Title.TitleScreenView>());
            var again = EngineObject.FindObjectOfType<StageView>()!;
            Assert.NotNull(again);
            Assert.NotSame(view, again);
            var rebuilt = again.courseView!.courseData!;
            Assert.Equal(course.count, rebuilt.count);
            for (int p = 0; p < course.count; p++) Assert.Equal(course.GetPointAt(p, 0).position, rebuilt.GetPointAt(p, 0).position);
            Assert.Equal(RunnerBase.State.Wait, again.runner!.state);
            // The second start event is already there while the rebuilt stage still waits, so it
            // is logged without a drag.
            Assert.Equal(2, Events(host, "progression_start"));
            host.RunFrames(10);
            Assert.Equal(0f, again.runner.Progress);   // waits for the first drag
        }

        DataManager<LocalData>.Clear();
        Assert.Equal(4, DataManager<LocalData>.Data.stage);   // read back from the settings file
    }

    [Fact]
    public void The_first_frame_drawn_is_already_framed_as_the_next()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 2);
        // Recording has to begin before the start scene is built, or the first frame would be
        // missed.
        var recorder = host.Record();
        StartScene.Build();
        host.Frame();   // the start-up builds the title and the stage inside this frame
        // The recorder exposes only its latest frame here, so each one is picked up before the
        // next is run.
        var first = recorder.Last!;
        host.Frame();
        var second = recorder.Last!;

        var cam = (First: Assert.Single(first.Cameras), Second: Assert.Single(second.Cameras));
        Assert.True(Vector3.Distance(cam.First.View.Position, cam.Second.View.Position) < 1e-4f,
            $"the camera moved {cam.First.View.Position} → {cam.Second.View.Position}");
        // The limit allows a turn of about a quarter of a degree between the two frames.
        Assert.True(Vector3.Dot(cam.First.View.Forward, cam.Second.View.Forward) > 0.99999f,
            $"the camera turned {cam.First.View.Forward} → {cam.Second.View.Forward}");

        // everything but the swimming fish and the swinging gates stands as it will in the next frame
        var before = new Dictionary<MeshRenderer, Matrix4x4>();
        // Keyed by renderer, so each mesh is compared with itself whatever the drawing order.
        foreach (var m in cam.First.Meshes) before[m.Renderer] = m.Transform;
        foreach (var m in cam.Second.Meshes)
        {
            if (m.Renderer.GetComponentInParent<FishView>() is not null || m.Renderer.GetComponentInParent<MovingGateView>() is not null) continue;
            Assert.True(before.TryGetValue(m.Renderer, out var was), $"{m.Renderer.SceneObject.Name} appears only in the second frame");
            // Transforming as a normal drops the translation and normalising removes the scale,
            // which leaves only the facing; the 0.99 below allows about 8 degrees.
            var forward = (Was: Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, was)), Now: Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m.Transform)));
            Assert.True(Vector3.Dot(forward.Was, forward.Now) > 0.99f, $"{m.Renderer.SceneObject.Name} turned {forward.Was} → {forward.Now}");
            Assert.True(Vector3.Distance(was.Translation, m.Transform.Translation) < 0.05f, $"{m.Renderer.SceneObject.Name} moved {was.Translation} → {m.Transform.Translation}");
        }
    }
}
