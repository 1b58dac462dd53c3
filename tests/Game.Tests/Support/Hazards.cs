using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Stage;
using Shoal.Engine;

namespace Shoal.Game.Tests.Course.Obstacles;

/// <summary>For flows that are about something else: takes a laid-out stage's obstacles and enemy crowds away.</summary>
internal static class Hazards
{
    public static void Clear(StageView stage)
    {
        foreach (var o in stage.obstacleGeneratorView!.SceneObject.GetComponentsInChildren<ObstacleView>()) o.Dispose();
        foreach (var root in World.Current.Roots)
            if (root.GetComponent<EnemyCrowd>() is { } crowd) crowd.Dispose();
    }
}
