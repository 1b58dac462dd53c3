using Project.Game.Stage;
using Torvel.Core;

namespace Check.Game.Stage;

/// <summary>Stage 1 with seven followers trailing the school, its run under way.</summary>
public static class FollowerChecks
{
    [QuickCheck]
    public static void Check()
    {
        var stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        stage.CheckFollower(7);
        stage.runner!.StartRun();
        stage.GameStart.OnNext();
    }
}
