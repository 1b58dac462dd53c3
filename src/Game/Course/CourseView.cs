using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>
/// A stage's course: generates the course data, draws it into the template's spline (which the surface follows),
/// makes it solid, and puts the goal at its end. <see cref="OnCreateGoal"/> fires at the end of
/// <see cref="CreateCourse"/> and does not replay, so subscribe before calling it.
/// </summary>
public sealed class CourseView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Stage/CourseView";
    public const string GoalPath = "Prefabs/Game/Stage/goal";

    [Serialized] internal Material? material;
    [Serialized] public CourseSpline? spline;
#pragma warning disable CS0169   // kept with the course's data; nothing sets or reads it
    private Component? courseMeshCreator;
#pragma warning restore CS0169
    public CourseData? courseData;
    public Vector3 lastPosition;
    public Vector3 lastDirection;
    public readonly SimpleSubject OnCreateGoal = new();

    public static CourseView Create(Transform? parent)
    {
        var template = Templates.Load<CourseView>(TemplatePath);
        return Instantiate(template, parent);
    }

    /// <summary>
    /// Builds the course of <paramref name="length"/> points for <paramref name="seed"/>: course data, spline,
    /// collider, goal; then fires <see cref="OnCreateGoal"/>. Meant to be called once, right after creation.
    /// </summary>
    public void CreateCourse(int seed, int length)
    {
        courseData = new CourseGenerator().Generate(seed, length, 2);
        DrawSpline(courseData);
        SceneObject.AddComponent<MeshCollider>();
        CreateGoal(courseData);
    }

    /// <summary>
    /// Replaces the spline's nodes: ten run-up nodes on the backward extension of the first segment, one per course
    /// point (its handle a fifth of the way toward the next point), and an end node two segments past the last.
    /// Throws for a course of fewer than two points, which has no direction to extend.
    /// </summary>
    public void DrawSpline(CourseData courseData)
    {
        ArgumentNullException.ThrowIfNull(courseData);
        var holder = spline ?? throw new InvalidOperationException($"The course view '{Name}' has no spline: set spline on its template.");
        int count = courseData.count;
        if (count < 2)
            throw new ArgumentException($"A course needs at least two points to be drawn, but this one has {count}.", nameof(courseData));

        var nodes = new List<SplineNode>(count + 11);
        for (int p = -10; p <= count - 1; p++)
        {
            var position = courseData.GetPointAt(p, 0).position;
            var next = p < count - 1 ? courseData.GetPointAt(p + 1, 0).position : position;
            nodes.Add(new SplineNode(position, position + 0.2f * (next - position)));   // 0.8 P + 0.2 N, exactly P at the end
        }
        var end = courseData.GetPointAt(count - 1, 0).position;
        var beforeEnd = courseData.GetPointAt(count - 2, 0).position;
        var beyond = end + 2f * (end - beforeEnd);
        nodes.Add(new SplineNode(beyond, beyond));

        holder.Spline.SetNodes(nodes);
        holder.Recompute();
    }

    private void CreateGoal(CourseData data)
    {
        var template = Templates.Load<SceneObject>(GoalPath);
        var goal = Instantiate(template);
        var last = data.GetPointAt(data.count - 1, 0);
        lastPosition = last.position;
        goal.Transform.Position = lastPosition;
        lastDirection = new Vector3(0f, last.orientation, 0f);
        goal.Transform.EulerAngles = lastDirection;
        goal.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        goal.Transform.LocalPosition += 3f * goal.Transform.Forward;
        OnCreateGoal.OnNext();
    }
}
