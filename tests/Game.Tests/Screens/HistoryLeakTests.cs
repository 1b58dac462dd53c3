/*
 * Checks that the screen history does not hold on to what is gone. The first test follows entries
 * through adding, the destruction of an owner and Back; the second plays 200 wins and compares the
 * heap reachable from the world and the static roots before and after.
 */
using Torvel.Core;
using Xunit.Abstractions;

namespace Shoal.Game.Tests.Screens;

[StartsFirst(Seconds = 3)]
public sealed class HistoryLeakTests(ITestOutputHelper output)
{
    private sealed class Model(string name) : AbstractModel
    {
        public readonly string Name = name;
    }

    [Fact]
    public void An_entry_whose_owner_is_destroyed_leaves_the_history_and_the_others_keep_their_order()
    {
        using var host = new HeadlessHost();
        var stage = new SceneObject("Stage");
        var built = new List<string>();
        // The name is noted when the factory runs, not when it is added, so the list shows which
        // screens Back really rebuilt.
        Func<IModel> Screen(string name) => () => { built.Add(name); return new Model(name); };

        Transitioner.AddToHistory(Screen("title 1"));
        Transitioner.AddToHistory(Screen("win"), owner: stage);
        Transitioner.AddToHistory(Screen("title 2"));
        Transitioner.AddToHistory(Screen("stage 2"));
        // Four entries were added but History holds three: the newest, "stage 2", is the screen
        // shown and is committed only when another follows.
        Assert.Equal(3, Transitioner.History.Count);

        EngineObject.Destroy(stage);
        host.Frame();
        Assert.Equal("title 2", ((Model)Transitioner.Back()!).Name);
        Assert.Equal("title 1", ((Model)Transitioner.Back()!).Name);   // the win screen of the finished stage is skipped
        Assert.Null(Transitioner.Back());
        Assert.Equal(["title 2", "title 1"], built);

        // the screen shown now goes too when its owner does, instead of being committed
        var other = new SceneObject("Other");
        Transitioner.AddToHistory(Screen("win 2"), owner: other);
        Transitioner.Clear();
        EngineObject.Destroy(other);
        host.Frame();
        // Adding a screen would commit "win 2" to the history; with its owner gone it is dropped,
        // so the history stays empty.
        Transitioner.AddToHistory(Screen("title 3"));
        Assert.Empty(Transitioner.History);
    }

    [Fact]
    public void Two_hundred_wins_keep_what_the_game_holds_bounded()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        StartScene.Build();
        host.Frame();
        for (int i = 0; i < 10; i++) Wins.Play(host);   // warm caches, pools and the log
        _ = WinFailContent.PaintSprites();   // as start-up does: the end screens' sprites, kept once per process
        long before = ReachableHeap.Bytes(host.World, Roots);
        for (int i = 0; i < 200; i++) Wins.Play(host);
        output.WriteLine($"history {Torvel.Core.Transitioner.History.Count}, log {Debug.Entries.Count}");
        long after = ReachableHeap.Bytes(host.World, Roots);

        double perWin = (after - before) / 200.0;
        output.WriteLine($"held {before / 1024} KB -> {after / 1024} KB: {perWin / 1024:F1} KB per win");
        // Each win moves the stage on by one: 1 at the start, 10 warm-up wins and 200 measured
        // ones make 211.
        Assert.Equal(211, DataManager<LocalData>.Data.stage);
        Assert.True(perWin < 8 * 1024, $"what the game holds grows by {perWin / 1024:F1} KB per win");
    }

    private static readonly System.Reflection.Assembly[] Roots =
        [.. Architecture.StaticStateTests.Assemblies, typeof(R3.Observable).Assembly];
}
