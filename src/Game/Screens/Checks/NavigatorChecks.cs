using Project.Screens.InGame;
using Project.Screens.Navigator;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Screens.Navigator;

/// <summary>The navigator bar with a title and its back button over the HUD, the gauge off centre and the crack shown.</summary>
public static class NavigatorChecks
{
    [QuickCheck]
    public static void Check()
    {
        var hud = (InGameView)InGameFactory.Instantiate(new InGameContext());
        hud.SetTimingBar(0.26f);
        hud.CrackScreen(true);
        var bar = NavigatorFactory.Instantiate(hud);
        bar.SetTitle("Stage 1", TextAnchor.MiddleCenter);
        bar.ShowBackButton();
    }
}
