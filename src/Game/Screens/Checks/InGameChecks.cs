using Project.Game.Stage;
using Project.Screens.InGame;
using Torvel.Core;

namespace Check.Screens.InGame;

/// <summary>The timing gauge over stage 1 at its start, its needle a little off the green.</summary>
public static class InGameChecks
{
    [QuickCheck]
    public static void Check()
    {
        StageFactory.Instantiate(new StageContext(1));
        var hud = (InGameView)InGameFactory.Instantiate(new InGameContext());
        hud.SetTimingBar(0.62f);
    }
}
