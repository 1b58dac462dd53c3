/*
 * Pins down the rules of Transitioner's history using tiny factories in place of real screens.
 * Recording a screen makes it the one shown and commits the one shown before it, so the newest
 * screen is not in the history until another is recorded. Back then runs the top entry's function.
 * The two dictionaries of bookkeeping below, what was built and which function builds what, let a
 * test tell reading the history from building a screen.
 */
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class TransitionerTests
{
    private sealed class Model(string name) : AbstractModel
    {
        public readonly string Name = name;
    }

    /// <summary>Screens built by test factories, in build order.</summary>
    private readonly List<string> _built = new();
    /// <summary>Which screen each recorded function builds, so the history can be read without building.</summary>
    private readonly Dictionary<Func<IModel>, string> _names = new();

    /// <summary>
    /// Unlike Factory, the function made here does not record itself when run, so the test alone
    /// decides what is recorded. Each call makes a new closure, which keeps the keys in _names
    /// distinct even for equal names.
    /// </summary>
    private Func<IModel> Plain(string name)
    {
        Func<IModel> func = () =>
        {
            _built.Add(name);
            return new Model(name);
        };
        _names[func] = name;
        return func;
    }

    /// <summary>A factory as the game's are: builds, then records itself again (tier -1, not persistent).</summary>
    private IModel Factory(string name)
    {
        _built.Add(name);
        // A rebuild comes back through Factory and records a fresh function under the same name,
        // so the history can go back and forth between two screens without end.
        Func<IModel> again = () => Factory(name);
        _names[again] = name;
        Transitioner.AddToHistory(again);
        return new Model(name);
    }

    private List<string> HistoryNames()
    {
        var names = new List<string>();
        // Entries are read from the top down, and a function that was not registered in _names
        // makes the lookup throw.
        foreach (var entry in Transitioner.History) names.Add(_names[entry.func]);
        return names;
    }

    [Theory]
    [InlineData(2, 2, "b")]        // same tier: b replaces a
    [InlineData(-1, -1, "b,a")]    // no tier never replaces
    [InlineData(2, 3, "b,a")]
    [InlineData(-1, 2, "b,a")]
    public void Committing_a_screen_over_one_of_the_same_tier_replaces_it(int tierA, int tierB, string historyTopFirst)
    {
        using var host = Host();
        Transitioner.AddToHistory(Plain("a"), tierA);
        Transitioner.AddToHistory(Plain("b"), tierB);
        // With tiers 2 and 2, b takes the place of a, so committing b leaves "b"; with 2 and 3,
        // recording b commits a first and the result is "b,a".
        Transitioner.AddToHistory(Plain("c"));   // commits b

        Assert.Equal(historyTopFirst, string.Join(",", HistoryNames()));
    }

    [Fact]
    public void Back_rebuilds_the_screen_left_and_its_factory_commits_the_one_being_left()
    {
        using var host = Host();
        Factory("title");
        Factory("stage");
        Assert.Equal(["title"], HistoryNames());

        var back = (Model)Transitioner.Back()!;
        Assert.Equal("title", back.Name);
        Assert.Equal(["stage"], HistoryNames());   // the rebuilt title committed the stage

        Assert.Equal("stage", ((Model)Transitioner.Back()!).Name);
        Assert.Equal(["title"], HistoryNames());
    }

    [Fact]
    public void A_persistent_entry_is_rebuilt_by_every_Back_and_stays()
    {
        using var host = Host();
        Transitioner.AddToHistory(Plain("home"), persistent: true);
        Transitioner.AddToHistory(Plain("shop"));

        // Plain does not record itself, so nothing commits "shop", and the persistent "home" is
        // still on top for the second Back.
        Assert.Equal("home", ((Model)Transitioner.Back()!).Name);
        Assert.Equal("home", ((Model)Transitioner.Back()!).Name);
        Assert.Equal(["home", "home"], _built);
        Assert.Equal(["home"], HistoryNames());
    }

    [Fact]
    public void Back_on_an_empty_history_builds_nothing_and_Clear_keeps_the_screen_shown()
    {
        using var host = Host();
        Assert.Null(Transitioner.Back());

        Transitioner.AddToHistory(Plain("a"));
        Transitioner.AddToHistory(Plain("b"));
        Transitioner.Clear();
        Assert.Null(Transitioner.Back());
        Assert.Empty(_built);

        Transitioner.AddToHistory(Plain("c"));   // b was still the screen shown
        Assert.Equal(["b"], HistoryNames());
    }
}
