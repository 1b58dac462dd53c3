using Project.Game.Enemy;

namespace Shoal.Game.Tests.Support;

/// <summary>Enemy crowds from the game's template, for a school to meet.</summary>
internal static class Crowds
{
    public static EnemyCrowd Build(Vector3 at, int count = 30)
    {
        var template = Templates.Load<EnemyCrowd>(EnemyCrowd.TemplatePath);
        template.count = count;
        var crowd = EnemyCrowd.Create(null);
        crowd.Transform.Position = at;
        return crowd;
    }

    /// <summary>A crowd on the course's centre line at <paramref name="point"/>, facing the school that comes.</summary>
    public static EnemyCrowd OnCourse(CourseData course, int point, int count = 30)
    {
        var at = course.GetPointAt(point, 0);
        var crowd = Build(at.position, count);
        crowd.Transform.EulerAngles = new Vector3(0f, at.orientation + 180f, 0f);
        return crowd;
    }
}
