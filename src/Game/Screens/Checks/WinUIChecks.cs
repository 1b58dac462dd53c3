using Project.Game.Runner;
using Project.Screens.WinUI;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Screens.WinUI;

public static class WinUIChecks
{
    /// <summary>The win screen with fresh stats that belong to no school (no points).</summary>
    [QuickCheck]
    public static void Check()
    {
        var stats = new SceneObject("RunnerStats").AddComponent<RunnerStats>();
        WinUIFactory.Instantiate(new WinUIContext(stats));
    }
}
