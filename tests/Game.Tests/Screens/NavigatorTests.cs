/*
 * Exercises the navigator bar that NavigatorFactory lays over a parent view: its title, its one
 * button, the back step and what is disposed along with it. A tap on the back button takes a step
 * through Transitioner's history and disposes the parent and the bar. The history tests first
 * queue rebuild functions with Remember, let InGameFactory.Instantiate commit them, and only then
 * create the parent and the bar. Each test opens its host before anything else and keeps it to the
 * end, because the screens live in that host's world.
 */
using Project.Screens.InGame;
using Project.Screens.Navigator;
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Screens;

public sealed class NavigatorTests
{
    /// <summary>A plain view that is no UI element.</summary>
    private sealed class WorldThing : AbstractView;

    /// <summary>
    /// Goes straight to the view rather than through InGameFactory, so making a screen here commits
    /// nothing to the history.
    /// </summary>
    private static InGameView Screen() => InGameView.Create();

    /// <summary>Puts a screen in the history that counts its rebuilds.</summary>
    private static void Remember(List<string> built, string name)
        => Transitioner.AddToHistory(() => { built.Add(name); return Screen(); });

    [Fact]
    public void A_fresh_bar_shows_neither_title_nor_button_and_lies_stretched_over_its_UI_parent()
    {
        using var host = Host();
        var parent = Screen();
        var bar = (NavigatorView)NavigatorFactory.Instantiate(parent);
        Assert.False(bar.titleContainer!.ActiveSelf);
        Assert.False(bar.button!.SceneObject.ActiveSelf);
        Assert.Same(parent.Transform, bar.Transform.Parent);
        Assert.Same(parent, bar.parentView);
        var rt = bar.GetComponent<RectTransform>()!;
        // Anchors from zero to one with no size delta and no offset give the bar exactly its
        // parent's rectangle.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition));

        bar.SetTitle("Stage 4", TextAnchor.MiddleLeft);
        Assert.True(bar.titleContainer.ActiveSelf);
        Assert.Equal(("Stage 4", TextAnchor.MiddleLeft), (bar.titleText!.Value, bar.titleText.Alignment));
        bar.SetButtonText("Home");
        Assert.Equal("Home", bar.buttonText!.Value);

        parent.Dispose();
        host.Frame();
        Assert.True(bar.SceneObject.IsDestroyed);   // gone with its parent's object
    }

    [Fact]
    public void Back_rebuilds_the_previous_screen_then_disposes_the_parent_and_the_bar_and_twice_shown_it_runs_twice()
    {
        using var host = Host();
        var built = new List<string>();
        Remember(built, "first");
        Remember(built, "second");
        Remember(built, "current");
        InGameFactory.Instantiate(new InGameContext());   // commits "current": the history is first, second, current
        var parent = Screen();
        var bar = NavigatorFactory.Instantiate(parent);
        bar.ShowBackButton();
        bar.ShowBackButton();

        Tap(host, ((NavigatorView)bar).button!);
        // one click, two back steps (these rebuilt screens do not record themselves)
        Assert.Equal(new[] { "current", "second" }, built);
        // Each back step runs the newest entry and takes it off: "current", then "second", so of
        // three entries only "first" is left.
        Assert.Single(Transitioner.History);
        Assert.True(parent.IsDisposed && parent.SceneObject.IsDestroyed);
        Assert.True(((NavigatorView)bar).IsDisposed);
    }

    [Fact]
    public void Back_with_an_empty_history_builds_nothing_but_still_disposes_parent_and_bar()
    {
        using var host = Host();
        var parent = Screen();
        var bar = (NavigatorView)NavigatorFactory.Instantiate(parent);
        bar.ShowBackButton();
        int screens = CountScreens();
        Tap(host, bar.button!);
        // The parent is an InGameView itself, so its going takes one off the count. A rebuilt
        // screen would add one and hide that.
        Assert.Equal(screens - 1, CountScreens());
        Assert.True(parent.IsDisposed && bar.IsDisposed);
    }

    [Fact]
    public void A_button_action_replaces_the_back_function()
    {
        using var host = Host();
        var built = new List<string>();
        Remember(built, "previous");
        InGameFactory.Instantiate(new InGameContext());
        var parent = Screen();
        var bar = (NavigatorView)NavigatorFactory.Instantiate(parent);
        bar.ShowBackButton();
        int taps = 0;
        // SetButtonAction drops the back step, where a second ShowBackButton adds another. The tap
        // therefore only counts, and the history, the parent and the bar stay as they were.
        bar.SetButtonAction(() => taps++);
        Tap(host, bar.button!);
        Assert.Equal(1, taps);
        Assert.Empty(built);
        Assert.False(parent.IsDisposed || bar.IsDisposed);
    }

    [Fact]
    public void A_parent_that_is_no_UI_element_leaves_the_bar_at_the_root_and_does_not_take_it_along()
    {
        using var host = Host();
        var thing = new SceneObject("Thing").AddComponent<WorldThing>();
        var bar = (NavigatorView)NavigatorFactory.Instantiate(thing);
        // The bar remembers the parent view it was given although its transform hangs under
        // nothing, so destroying that view's object does not reach the bar.
        Assert.Null(bar.Transform.Parent);
        Assert.Same(thing, bar.parentView);
        thing.Dispose();
        // The frame matters: destruction is only requested at first, so checking straight after
        // Dispose would prove nothing.
        host.Frame();
        Assert.False(bar.SceneObject.IsDestroyed);
        Assert.Equal(71, bar.GetComponent<Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// Skips roots that are only marked for destruction as well as destroyed ones, so a disposed
    /// screen no longer counts even while the world still lists it.
    /// </summary>
    private static int CountScreens()
    {
        int n = 0;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && !root.IsMarkedForDestruction && root.GetComponent<InGameView>() is not null) n++;
        return n;
    }
}
