using System.Numerics;
using Project.Game.Course;
using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Runner;

/// <summary>
/// Travels a course: accelerates to <c>maxSpeed</c> points per second, eases its lateral offset toward the target
/// <see cref="lane"/>, puts its node on the course every frame and raises <see cref="ReachGoal"/> once it has
/// passed the end. It moves only while started and <see cref="State.Running"/>.
/// </summary>
public abstract class RunnerBase : AbstractView
{
    public enum State
    {
        Wait = 0,
        Running = 1,
        Die = 2,
        Win = 3,
        Battle = 4,
    }

    // a lane change smaller than this is a drag that did not really move the target
    private const float LaneEpsilon = 0.000001f;

    /// <summary>False until the runner passes the end of the course, then true for good. Subscribers get the current value at once.</summary>
    public readonly ReactiveProperty<bool> ReachGoal = new(false);

    /// <summary>Target lane in world units, positive to the right of the direction of travel.</summary>
    public float lane;

    /// <summary>Current lane minus target lane, as it was before this frame's lateral step.</summary>
    public float deltaLane;

    [Serialized] private float maxLaneSpeed = 8f;
    private float laneSpeed;
    public State state = State.Wait;
    public CourseData? courseData;
    protected float progress;
    protected float currentLane;
    protected bool isStarted;
    [Serialized] protected float maxSpeed = 5f;
    protected float curSpeed;
    [Serialized] protected float accelerator = 5f;

    /// <summary>Position along the course in points.</summary>
    public float Progress
    {
        get => progress;
        set => progress = value;
    }

    public bool IsStarted => isStarted;

    /// <summary>Forward speed in points per second; setting it clamps to [0, maxSpeed].</summary>
    public float CurSpeed
    {
        get => curSpeed;
        set => curSpeed = Math.Clamp(value, 0f, maxSpeed);
    }

    public virtual void StartRun()
    {
        isStarted = true;
    }

    /// <summary>Stores the course and the target lane; the current lane stays where it is.</summary>
    public void SetCourseData(CourseData courseData, float lane)
    {
        this.courseData = courseData ?? throw new ArgumentNullException(nameof(courseData),
            $"Runner '{Name}' needs a course to follow; pass the course view's courseData.");
        this.lane = lane;
    }

    /// <summary>
    /// Sets the absolute target lane. A target that really moves builds the lane speed up by 7 per second of this
    /// frame's time, within [maxLaneSpeed / 3, maxLaneSpeed].
    /// </summary>
    public void IncreaseLane(float lane)
    {
        float old = this.lane;
        this.lane = lane;
        if (MathF.Abs(lane - old) > LaneEpsilon)
            laneSpeed = Math.Clamp(laneSpeed + 7f * Time.DeltaTime, maxLaneSpeed / 3f, maxLaneSpeed);
    }

    protected override void Update()
    {
        Loop();
    }

    /// <summary>One movement step; the goal subscribers run inside it.</summary>
    protected virtual void Loop()
    {
        float dt = Time.DeltaTime;

        // The lane speed holds while the school is still on its way to the target, on either side.
        if (MathF.Abs(deltaLane) < LaneEpsilon)
            laneSpeed = Math.Clamp(laneSpeed - 2f * dt, maxLaneSpeed / 3f, maxLaneSpeed);

        if (!isStarted || state != State.Running) return;

        var course = courseData ?? throw new InvalidOperationException(
            $"Runner '{Name}' is running without a course; call SetCourseData before starting the run.");

        curSpeed = Math.Clamp(curSpeed + accelerator * dt, 0f, maxSpeed);
        progress += curSpeed * dt;

        if (progress >= course.count)
        {
            // past the last point: the node keeps last frame's place
            RaiseGoal();
            return;
        }

        deltaLane = currentLane - lane;
        currentLane = Mathx.MoveTowards(currentLane, lane, laneSpeed * dt);

        var point = course.GetPointAt(progress, currentLane);
        Transform.Position = point.position;
        Transform.LocalEulerAngles = new Vector3(0f, point.orientation, 0f);

        if (progress == course.count - 1) RaiseGoal();
    }

    private void RaiseGoal()
    {
        if (!ReachGoal.Value) ReachGoal.Value = true;
    }
}
