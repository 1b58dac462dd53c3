using Project.Game.Stage;
using Project.Screens.InGame;
using Project.Screens.Navigator;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Screens.Navigator;

/// <summary>The navigator bar with the stage's title and its back button over the timing gauge, on stage 1 at its start.</summary>
public static class NavigatorChecks
{
    [QuickCheck]
    public static void Check()
    {
        StageFactory.Instantiate(new StageContext(1));
        var hud = (InGameView)InGameFactory.Instantiate(new InGameContext());
        hud.SetTimingBar(0.26f);
        var bar = NavigatorFactory.Instantiate(hud);
        bar.SetTitle("Stage 1", TextAnchor.MiddleCenter);
        bar.ShowBackButton();
    }
}
