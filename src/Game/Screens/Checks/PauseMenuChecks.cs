using Project.Game.Stage;
using Project.Screens.Popup;
using Torvel.Core;

namespace Check.Screens.Popup;

/// <summary>The desktop pause over stage 1 a moment into its run.</summary>
public static class PauseMenuChecks
{
    [QuickCheck]
    public static void Check()
    {
        var stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        stage.runner!.StartRun();
        stage.GameStart.OnNext();
        PauseMenu.Create().Pause();
    }
}
