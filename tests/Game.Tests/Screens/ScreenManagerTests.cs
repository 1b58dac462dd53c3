/*
 * Drives ScreenManager through Transit, Back, Reset and the queue with fake factories in place of
 * real screens. A factory keeps the screens it built, so a test can tell whether the manager made
 * a new one and which it disposed, while Stack() shows which factories are in the history. The
 * manager is reached through a static Instance, so a host is opened before it is used.
 */
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class ScreenManagerTests
{
    private sealed class Screen : AbstractModel;

    private sealed class Factory(string name, bool history) : IScreenFactory
    {
        /// <summary>
        /// In build order: Built[0] is the first screen shown, and the count tells how often the
        /// manager asked for one.
        /// </summary>
        public readonly List<Screen> Built = new();
        public bool History => history;
        public IModel Instantiate()
        {
            var s = new Screen();
            Built.Add(s);
            return s;
        }
        /// <summary>
        /// Stack() joins the factories as text, so its result is made of these names.
        /// </summary>
        public override string ToString() => name;
    }

    private static string Stack() => string.Join(",", ScreenManager.Instance.Factories);

    [Fact]
    public void Transit_with_replace_and_a_factory_without_history_pops_the_previous_and_pushes_nothing()
    {
        using var host = Host();
        var manager = ScreenManager.Instance;
        var a = new Factory("a", true);
        var b = new Factory("b", true);
        var popup = new Factory("popup", false);
        manager.Transit(a);
        manager.Transit(b);

        // The replace flag takes b off the stack, and popup is not pushed because its History is
        // false. The current factory is then one that the stack does not hold.
        manager.Transit(popup, true);

        Assert.Equal("a", Stack());
        Assert.Same(popup, manager.CurrentFactory);
        Assert.True(b.Built[0].IsDisposed);
        Assert.False(popup.Built[0].IsDisposed);
    }

    [Fact]
    public void Back_pops_a_history_screen_and_shows_the_one_under_it_but_a_bottom_screen_stays()
    {
        using var host = Host();
        var manager = ScreenManager.Instance;
        var a = new Factory("a", true);
        var b = new Factory("b", true);
        manager.Transit(a);
        manager.Transit(b);

        // Going back does not revive a's first screen: the factory is asked again, so a.Built
        // grows to 2.
        manager.Back();
        Assert.Equal("a", Stack());
        Assert.Equal(2, a.Built.Count);
        Assert.True(b.Built[0].IsDisposed);

        manager.Back();   // pops a: nothing left to show
        Assert.Equal("", Stack());
        Assert.Equal(2, a.Built.Count);
        Assert.False(a.Built[1].IsDisposed);
    }

    [Fact]
    public void Reset_empties_stack_and_queue_and_misuse_on_an_empty_manager_says_what_to_do()
    {
        using var host = Host();
        var manager = ScreenManager.Instance;
        Assert.Contains("Transit or Reset", Assert.Throws<InvalidOperationException>(manager.Back).Message);
        Assert.Contains("Transit or Reset", Assert.Throws<InvalidOperationException>(manager.Reload).Message);

        var a = new Factory("a", true);
        var b = new Factory("b", true);
        manager.Transit(a);
        manager.Enque(b);
        // Reset drops both a from the stack and the queued b, then shows b as the only entry.
        manager.Reset(b);

        Assert.Equal("b", Stack());
        Assert.Empty(manager.Queue);
        Assert.True(a.Built[0].IsDisposed);
        Assert.Same(b, manager.Dequeue());   // empty queue: the top, left on the stack
        Assert.Equal("b", Stack());
    }
}
