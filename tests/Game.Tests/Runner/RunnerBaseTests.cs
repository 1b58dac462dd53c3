using R3;

namespace Shoal.Game.Tests.Runner;

// counts this thread's allocations exactly, which other tests running at the same time disturb
[Collection(RunsAlone.Name)]
public sealed class RunnerBaseTests
{
    private const float Dt = HeadlessHost.DefaultDeltaTime;
    private const float Floor = 8f / 3f;

    // Stage 1's course: 80 points, straight for the first 28.
    private static CourseData Course() => new CourseGenerator().Generate(1, 80, 2);

    private static TestRunner MakeRunner(CourseData course, Transform? parent = null, float lane = 0f)
    {
        var node = new SceneObject("runner");
        if (parent is not null) node.Transform.SetParent(parent, worldPositionStays: false);
        var runner = node.AddComponent<TestRunner>();
        runner.SetCourseData(course, lane);
        return runner;
    }

    private static void Run(TestRunner runner)
    {
        runner.state = RunnerBase.State.Running;
        runner.StartRun();
    }

    [Fact]
    public void Accelerates_to_5_points_per_second_in_one_second_and_rides_the_course()
    {
        using var host = new HeadlessHost();
        var course = Course();
        var stage = new SceneObject("stage");
        stage.Transform.Position = new Vector3(4, 0, 0);
        var runner = MakeRunner(course, stage.Transform);
        Run(runner);

        host.RunFrames(59);
        Assert.True(runner.CurSpeed < 5f, $"top speed already at {runner.CurSpeed}");
        host.Frame();
        Assert.Equal(5f, runner.CurSpeed);
        Assert.Equal(5f * 1830f / 3600f, runner.Progress, 1e-3f);   // Σ (5k/60)·(1/60), k = 1..60: about 2.54

        float before = runner.Progress;
        host.RunFrames(360);
        Assert.Equal(5f, runner.CurSpeed);
        Assert.Equal(before + 360 * 5f * Dt, runner.Progress, 1e-2f);

        // world position on the course even under an offset parent, facing along the course in the turn
        var point = course.GetPointAt(runner.Progress, runner.CurrentLane);
        Assert.True(point.orientation > 0f, "the run should have reached stage 1's right turn");
        Assert.True(Vector3.Distance(point.position, runner.Transform.Position) < 1e-4f, $"{runner.Transform.Position} vs {point}");
        float o = point.orientation * Mathx.Deg2Rad;
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(o), 0, MathF.Cos(o)), runner.Transform.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(false, RunnerBase.State.Running)]
    [InlineData(true, RunnerBase.State.Wait)]      // the base StartRun only marks the start
    [InlineData(true, RunnerBase.State.Battle)]
    [InlineData(true, RunnerBase.State.Die)]
    [InlineData(true, RunnerBase.State.Win)]
    public void Only_a_started_Running_runner_moves(bool started, RunnerBase.State state)
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course(), lane: 2f);
        var start = new Vector3(1, 2, 3);
        runner.Transform.Position = start;
        if (started) runner.StartRun();
        runner.state = state;

        host.RunFrames(30);

        Assert.Equal(started, runner.IsStarted);
        Assert.Equal(state, runner.state);
        Assert.Equal(0f, runner.Progress);
        Assert.Equal(0f, runner.CurSpeed);
        Assert.Equal(0f, runner.CurrentLane);
        Assert.Equal(start, runner.Transform.Position);
        Assert.False(runner.ReachGoal.Value);
    }

    [Fact]
    public void Battle_holds_the_runner_and_Running_resumes_from_standstill()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course());
        Run(runner);
        host.RunFrames(90);

        // what a fight does: stop on the spot
        runner.state = RunnerBase.State.Battle;
        runner.CurSpeed = 0f;
        float held = runner.Progress;
        var place = runner.Transform.Position;
        host.RunFrames(30);
        Assert.Equal(held, runner.Progress);
        Assert.Equal(place, runner.Transform.Position);

        runner.state = RunnerBase.State.Running;
        host.Frame();
        Assert.Equal(5f * Dt, runner.CurSpeed, 1e-6f);
        Assert.Equal(held + 5f * Dt * Dt, runner.Progress, 1e-5f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 3f)]
    [InlineData(7f, 5f)]
    public void CurSpeed_is_clamped_to_0_and_the_top_speed(float set, float expected)
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course());
        runner.CurSpeed = set;
        Assert.Equal(expected, runner.CurSpeed);
    }

    // Drag events alternate the target between `from` and `to` (ending on `to`) before the run; the current lane
    // starts at 0. Expected: the lane speed (units/s) the runner moves at in each of its first five running frames.
    [Theory]
    // many drags either way: ramped to 8; the first frame decays once (no lane gap yet), then it holds on the way
    [InlineData(0f, -3f, 81, new[] { 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30 })]
    [InlineData(0f, 3f, 81, new[] { 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30 })]
    // one drag adds 7/60 to the floor of 8/3, and that holds on the way too
    [InlineData(0f, 3f, 1, new[] { Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30 })]
    [InlineData(0f, -3f, 1, new[] { Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30, Floor + 7f / 60 - 1f / 30 })]
    // target changes of at most 0.000001 are no drag at all; a little more is
    [InlineData(-2f, -2.0000005f, 81, new[] { Floor, Floor, Floor, Floor, Floor })]
    [InlineData(-2f, -2.000002f, 81, new[] { 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30, 8f - 1f / 30 })]
    public void Drag_events_build_up_the_lane_speed_which_holds_until_the_target_is_reached(
        float from, float to, int events, float[] expectedSpeeds)
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course(), lane: from);
        host.Frame();   // not started: the lane speed still rises to its floor

        for (int i = 0; i < events; i++) runner.IncreaseLane(i % 2 == 0 ? to : from);
        Assert.Equal(to, runner.lane);
        Run(runner);

        for (int frame = 0; frame < expectedSpeeds.Length; frame++)
        {
            float lane = runner.CurrentLane;
            host.Frame();
            float speed = MathF.Abs(runner.CurrentLane - lane) / Dt;
            Assert.True(MathF.Abs(expectedSpeeds[frame] - speed) < 2e-3f, $"frame {frame}: expected {expectedSpeeds[frame]}, moved at {speed}");
        }
    }

    [Fact]
    public void Lane_speed_sinks_to_its_floor_once_the_target_is_reached()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course());
        host.Frame();
        for (int i = 0; i < 81; i++) runner.IncreaseLane(i % 2 == 0 ? -0.5f : 0f);   // ramped to 8, target to the left
        Run(runner);
        host.RunUntil(() => runner.CurrentLane == -0.5f, 30);
        host.RunFrames(200);   // 8 → 8/3 takes 160 frames at 2/s

        runner.lane = -3f;     // no drag: the speed is whatever it sank to
        float lane = runner.CurrentLane;
        host.Frame();
        Assert.Equal(Floor, (lane - runner.CurrentLane) / Dt, 2e-3f);
    }

    [Fact]
    public void Current_lane_eases_to_the_target_without_overshooting_and_reports_its_lag()
    {
        using var host = new HeadlessHost();
        var course = Course();
        var runner = MakeRunner(course, lane: 3f);
        Assert.Equal(0f, runner.CurrentLane);   // SetCourseData sets the target only
        Run(runner);

        foreach (float target in new[] { 3f, -3f, 1f })
        {
            runner.IncreaseLane(target);
            float previous = runner.CurrentLane;
            float sign = MathF.Sign(target - previous);
            int frames = 0;
            while (runner.CurrentLane != target)
            {
                Assert.True(++frames < 300, $"lane {runner.CurrentLane} never reached {target}");
                host.Frame();
                float now = runner.CurrentLane;
                Assert.Equal(previous - target, runner.deltaLane);   // the lag before this frame's step
                Assert.True((now - previous) * sign > 0f, $"lane went {previous} → {now} toward {target}");
                Assert.True((target - now) * sign >= 0f, $"lane overshot {target}: {now}");
                Assert.True(Vector3.Distance(course.GetPointAt(runner.Progress, now).position, runner.Transform.Position) < 1e-4f);
                previous = now;
            }
        }
    }

    [Fact]
    public void ReachGoal_turns_true_once_when_progress_passes_the_last_point()
    {
        using var host = new HeadlessHost();
        var course = Course();
        var runner = MakeRunner(course);
        var seen = new List<bool>();
        runner.ReachGoal.Subscribe(seen.Add);
        Assert.Equal(new[] { false }, seen);   // the current value, at once
        Run(runner);

        float progress = 0f;
        var place = Vector3.Zero;
        host.RunUntil(() =>
        {
            if (runner.ReachGoal.Value) return true;
            progress = runner.Progress;
            place = runner.Transform.Position;
            return false;
        }, 1200);

        Assert.True(progress < course.count && runner.Progress >= course.count, $"goal raised at {progress} → {runner.Progress}");
        Assert.Equal(place, runner.Transform.Position);   // past the end the node stays put
        Assert.Equal(course.GetPointAt(course.count - 1, 0).position, place);

        float atGoal = runner.Progress;
        host.RunFrames(60);
        Assert.True(runner.Progress > atGoal, "the runner keeps running past the end");
        Assert.Equal(new[] { false, true }, seen);

        var late = new List<bool>();
        runner.ReachGoal.Subscribe(late.Add);
        Assert.Equal(new[] { true }, late);
    }

    // Top speed 5 with frames of 0.25 s: each frame advances exactly 1.25 points on an 80-point course.
    [Theory]
    [InlineData(77.75f, true, true)]    // lands exactly on point 79, the last: the goal, with the node placed there
    [InlineData(77.5f, false, true)]    // 78.75: between the last two points
    [InlineData(78.5f, false, true)]    // 79.75: placed on the last point, but not past it
    [InlineData(78.75f, true, false)]   // 80: past the end, the node is not moved
    public void Goal_is_raised_on_the_last_point_exactly_or_past_the_end(float start, bool goal, bool moved)
    {
        using var host = new HeadlessHost();
        var course = Course();
        var runner = MakeRunner(course);
        Run(runner);
        runner.Progress = start;
        runner.CurSpeed = 5f;
        var away = new Vector3(-50, 0, 0);
        runner.Transform.Position = away;

        host.Frame(0.25f);

        Assert.Equal(start + 1.25f, runner.Progress);
        Assert.Equal(goal, runner.ReachGoal.Value);
        Assert.Equal(moved ? course.GetPointAt(runner.Progress, 0).position : away, runner.Transform.Position);
        if (moved && runner.Progress >= 79f) Assert.Equal(course.GetPointAt(79, 0).position, runner.Transform.Position);
    }

    [Fact]
    public void Goal_subscribers_run_inside_the_step_and_can_stop_the_runner_there()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course());
        Run(runner);
        runner.Progress = 79.5f;
        int frameOfGoal = -1;
        runner.ReachGoal.Subscribe(reached =>
        {
            if (!reached) return;
            frameOfGoal = Time.FrameCount;
            runner.state = RunnerBase.State.Battle;   // as the boss fight does
            runner.CurSpeed = 0f;
        });

        host.RunUntil(() => runner.ReachGoal.Value, 60);
        Assert.Equal(Time.FrameCount, frameOfGoal);
        float stopped = runner.Progress;
        host.RunFrames(30);
        Assert.Equal(stopped, runner.Progress);
        Assert.Equal(0f, runner.CurSpeed);
    }

    [Fact]
    public void A_movement_step_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(Course());
        Run(runner);
        host.Frame();   // warm up: first calls, lazy caches

        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 400; i++)
            {
                if (i % 50 == 0) runner.IncreaseLane(i % 100 == 0 ? 2.5f : -2.5f);
                runner.Step();
            }
        });

        Assert.True(runner.Progress > 20f && runner.CurrentLane != 0f, "the steps should have moved the runner");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_runner_without_a_course_fails_loudly()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddComponent<TestRunner>();
        var e = Assert.Throws<ArgumentNullException>(() => runner.SetCourseData(null!, 0f));
        Assert.Contains("courseData", e.Message);

        host.Frame();   // waiting without a course is fine
        Run(runner);
        var failure = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Contains("SetCourseData", failure.InnerException!.Message);
    }
}
