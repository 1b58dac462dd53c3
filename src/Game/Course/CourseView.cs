using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>The course of a stage and its goal (placeholder).</summary>
public sealed class CourseView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Stage/CourseView";

    public CourseData? courseData;
    public Vector3 lastPosition;
    public Vector3 lastDirection;
    public readonly SimpleSubject OnCreateGoal = new();

    public static CourseView Create(Transform? parent)
    {
        var template = Resources.Load<CourseView>(TemplatePath)
                       ?? throw new InvalidOperationException(TemplatePath + " doesn't exist");
        return Instantiate(template, parent);
    }

    public void CreateCourse(int seed, int length)
    {
        courseData = new CourseGenerator().Generate(seed, length, 2);
        var last = courseData.GetPointAt(courseData.count - 1, 0);
        lastPosition = last.position;
        lastDirection = new Vector3(0, last.orientation, 0);
        OnCreateGoal.OnNext();
    }
}
