using Project.Game.Stage;
using Project.Screens.WinUI;
using Torvel.Core;

namespace Check.Screens.WinUI;

public static class WinUIChecks
{
    /// <summary>The win screen over stage 1, as it opens on the course, with that stage's school's stats.</summary>
    [QuickCheck]
    public static void Check()
    {
        var stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        WinUIFactory.Instantiate(new WinUIContext(stage.runner!.Stats));
    }
}
