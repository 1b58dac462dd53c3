using System.Numerics;
using Project;
using Project.Game.Enemy;
using Project.Game.Stage;
using Project.Screens.Title;
using Project.Screens.WinUI;
using Shoal.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Shoal.Game.Tests.Screens;

public sealed class HistoryLeakTests(ITestOutputHelper output)
{
    private static readonly Vector2 Centre = new(270, 480);

    private static StageView LiveStage()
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
    private static void Win(HeadlessHost host)
    {
        var stage = LiveStage();
        host.Input.Down(Centre);
        host.Frame();
        host.Input.Move(Centre + new Vector2(2, 0));
        host.Frame();
        host.Input.Up(Centre + new Vector2(2, 0));
        var runner = stage.runner!;
        runner.Progress = runner.courseData!.count - 0.2f;
        host.RunUntil(() => runner.ReachGoal.Value, maxFrames: 60);
        var boss = stage.boss!;
        for (int hits = 0; boss.state != BossView.State.Die; hits++)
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

    [Fact]
    public void Two_hundred_wins_keep_the_managed_heap_bounded()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        StartScene.Build();
        host.Frame();
        for (int i = 0; i < 10; i++) Win(host);   // warm caches, pools and the JIT
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 200; i++) Win(host);
        output.WriteLine($"history {Torvel.Core.Transitioner.History.Count}, log {Debug.Entries.Count}");
        long after = GC.GetTotalMemory(forceFullCollection: true);

        double perWin = (after - before) / 200.0;
        output.WriteLine($"heap {before / 1024} KB -> {after / 1024} KB: {perWin / 1024:F1} KB per win");
        Assert.Equal(211, DataManager<LocalData>.Data.stage);
        Assert.True(perWin < 8 * 1024, $"the heap grows by {perWin / 1024:F1} KB per win");
    }
}
