using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// An extra runner that trails the school in a fixed slot: <see cref="offsetX"/> across the course and
/// <see cref="offsetZ"/> points back from one point behind the school. It does not travel on its own: every frame
/// it takes its progress from the school's, steers toward the school's target lane plus its column at 5 units a
/// second, and closes 10 × Δt of its distance to the slot. Past the course's end it raises its goal once and its
/// body turns kinematic; its node then stays where it was.
/// </summary>
public sealed class FollowerView : RunnerBase
{
    public const string TemplatePath = "Prefabs/Game/Runner/Follower/FollowerView";
    public const string TemplateFolder = "Prefabs/Game/Runner/Follower";

    [Serialized] public Rigidbody? rb;
    public RunnerView? runner;
    public float offsetX;
    public float offsetZ;

    /// <summary>The lane the follower is in now (its target is the school's lane plus its column).</summary>
    public float CurrentLane => currentLane;

    public static FollowerView Create(Transform? parent) => Instantiate(Templates.Load<FollowerView>(TemplatePath), parent);

    /// <summary>One of the follower templates, drawn from the global random generator, at the scene root (the parent is not used).</summary>
    /// <exception cref="InvalidOperationException">The folder holds no follower template.</exception>
    public static FollowerView CreateRandom(Transform? parent = null)
    {
        var templates = Resources.LoadAll<FollowerView>(TemplateFolder);
        if (templates.Count == 0) throw new InvalidOperationException(TemplateFolder + " holds no FollowerView template.");
        return Instantiate(templates[GlobalRandom.Range(0, templates.Count)]);
    }

    protected override void Loop()
    {
        if (!isStarted) return;
        float dt = Time.DeltaTime;
        curSpeed = Math.Clamp(curSpeed + accelerator * dt, 0f, maxSpeed);   // kept up to date, though the slot decides the motion
        if (!Alive(runner) || courseData is null) return;

        progress = runner.Progress - 1f + offsetZ;
        if (progress >= courseData.count)
        {
            if (ReachGoal.Value) return;
            ReachGoal.Value = true;
            if (rb is not null) rb.IsKinematic = true;
            return;
        }

        currentLane = Math.Clamp(Mathx.MoveTowards(currentLane, runner.lane + offsetX, 5f * dt), -3f, 3f);
        var point = courseData.GetPointAt(progress, currentLane);
        var position = Transform.Position;
        Transform.Position = position + (point.position - position) * Math.Clamp(10f * dt, 0f, 1f);
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, point.orientation, 0f);
    }
}
