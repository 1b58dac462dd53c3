using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>Lays out gates and obstacles along the course and updates them as the school advances.</summary>
public sealed class ObstacleGeneratorView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Stage/ObstacleGeneratorView";

    public CourseData? courseData;

    public static ObstacleGeneratorView Create(Transform? parent)
    {
        var template = Templates.Load<ObstacleGeneratorView>(TemplatePath);
        return Instantiate(template, parent);
    }

    /// <summary>Lays out the stage's gates and hazards (they come with the gate and hazard work).</summary>
    public void Generate(int seed, CourseData data)
    {
        _ = seed;
        courseData = data;
    }

    public void CheckProgress(float progress, int fishCount)
    {
        _ = progress; _ = fishCount;
    }
}
