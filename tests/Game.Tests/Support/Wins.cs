using Project.Game.Enemy;
using Project.Screens.Title;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Support;

/// <summary>Wins stages the way the game does, quickly.</summary>
internal static class Wins
{
    private static readonly Vector2 Centre = new(270, 480);

    public static StageView LiveStage()
    {
        StageView? found = null;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<StageView>() is { } stage) found = stage;
        return found ?? throw new InvalidOperationException("no live stage");
    }

    /// <summary>
    /// One stage from its title to the next title: the first drag starts the run, the school is put just before
    /// the goal (the course itself is tested elsewhere), the boss is struck until it dies, and the win screen's
    /// continue opens the next title and closes the win screen.
    /// </summary>
    public static void Play(HeadlessHost host)
    {
        var stage = LiveStage();
        host.Input.Down(Centre);
        host.Frame();
        host.Input.Move(Centre + new Vector2(2, 0));
        host.Frame();
        host.Input.Up(Centre + new Vector2(2, 0));
        TestStage.SkipToGoal(host, stage.runner!, before: 0.2f, maxFrames: 60);
        var boss = stage.boss!;
        for (int hits = 0; boss.state != BossState.Die; hits++)
        {
            Assert.True(hits < 1000, "the boss never died");
            boss.TakeDamage();
        }
        host.Frame();
        var win = EngineObject.FindObjectOfType<WinUIView>()!;
        TitleScreenFactory.Instantiate();
        win.Dispose();
        host.RunFrames(2);
        Assert.True(stage.IsDestroyed);
    }
}
