namespace Shoal.Game.Tests.Support;

/// <summary>A stage built as the game builds it, with the effect manager its gates and fish expect.</summary>
internal static class TestStage
{
    public static StageView Build(int number = 1)
    {
        EffectManager.Create(null);
        return (StageView)StageFactory.Instantiate(new StageContext(number));
    }

    /// <summary>A fresh save, stage <paramref name="number"/> as the game opens it, and its run started by a drag.</summary>
    public static StageView StartFresh(HeadlessHost host, int number = 1)
    {
        DataManager<LocalData>.StartRealMode();
        var stage = (StageView)StageFactory.Instantiate(new StageContext(number));
        StartRun(host);
        return stage;
    }

    /// <summary>Starts the run the way a player does: a press, then a one-pixel drag, a frame each.</summary>
    public static void StartRun(HeadlessHost host)
    {
        var centre = new Vector2(270, 480);
        host.Input.Down(centre);
        host.Frame();
        host.Input.Move(centre + new Vector2(1, 0));
        host.Frame();
    }

    /// <summary>Puts the school <paramref name="before"/> points before the goal and runs until it gets there.</summary>
    public static void SkipToGoal(HeadlessHost host, RunnerView runner, float before = 1.5f, int maxFrames = 120)
    {
        runner.Progress = runner.courseData!.count - before;
        host.RunUntil(() => runner.ReachGoal.Value, maxFrames);
    }
}
