using System.Numerics;
using Project;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Game.Course;

/// <summary>
/// Stage 1 with a school of 30 already swimming into an enemy crowd, then a mirror, a mine and a clam on its lane:
/// the hazards one after the other, to look at (the mirror first, so it has a school to reflect).
/// </summary>
public static class HazardChecks
{
    [QuickCheck]
    public static void Check()
    {
        var stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        var course = stage.courseView!.courseData!;
        var school = stage.runner!;
        school.PassGate(new GateData { gateName = "CHECK", gateType = OperatorType.Add }, 25);

        var crowd = EnemyCrowd.Create(null);
        crowd.AddTo(stage.SceneObject);
        var at = course.GetPointAt(9, 0);
        crowd.progess = 9;
        crowd.Transform.Position = at.position;
        crowd.Transform.EulerAngles = new Vector3(0f, at.orientation + 180f, 0f);
        crowd.OnPlaced();

        Place(stage, HazardContent.MirrorPath, course, 18);
        Place(stage, HazardContent.MinePath, course, 23);
        Place(stage, HazardContent.ClamPath, course, 28);
        school.StartRun();
    }

    private static void Place(StageView stage, string path, CourseData course, int point)
    {
        var obstacle = EngineObject.Instantiate(Templates.Load<ObstacleView>(path), stage.Transform);
        var at = course.GetPointAt(point, 0);
        obstacle.Transform.Position = at.position;
        obstacle.Transform.EulerAngles = new Vector3(0f, at.orientation, 0f);
        obstacle.OnPlaced();
    }
}
