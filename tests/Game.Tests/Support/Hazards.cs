using Project.Game.Enemy;

namespace Shoal.Game.Tests.Support;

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
