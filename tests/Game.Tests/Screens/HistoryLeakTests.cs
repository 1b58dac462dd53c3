using Project;
using Shoal.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Shoal.Game.Tests.Screens;

public sealed class HistoryLeakTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_wins_keep_the_managed_heap_bounded()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        StartScene.Build();
        host.Frame();
        for (int i = 0; i < 10; i++) Wins.Play(host);   // warm caches, pools and the JIT
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 200; i++) Wins.Play(host);
        output.WriteLine($"history {Torvel.Core.Transitioner.History.Count}, log {Debug.Entries.Count}");
        long after = GC.GetTotalMemory(forceFullCollection: true);

        double perWin = (after - before) / 200.0;
        output.WriteLine($"heap {before / 1024} KB -> {after / 1024} KB: {perWin / 1024:F1} KB per win");
        Assert.Equal(211, DataManager<LocalData>.Data.stage);
        Assert.True(perWin < 8 * 1024, $"the heap grows by {perWin / 1024:F1} KB per win");
    }
}
