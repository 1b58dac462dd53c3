/*
 * Exercises the base classes for models, views and presenters, and the SimpleSubject that delivers
 * plain notifications. A presenter ties one model to its views, so that a dispose starting at any
 * member spreads to the whole group, and it routes what a view communicates to the model. The
 * nested types are small concrete subclasses that open up protected members or record calls. Tests
 * with scene objects open a HeadlessHost first and run a frame where a requested destruction has
 * to be completed.
 */
using Torvel.Core;

namespace Shoal.Game.Tests.Core;

public sealed class MvpCoreTests
{
    /// <summary>
    /// Keeps what it receives, in order, so a test can tell both that a message arrived and which
    /// communicable came with it.
    /// </summary>
    private sealed class Model : CommunicableAbstractModel
    {
        public readonly List<ICommunicable> Received = new();
        public override void Communicate(ICommunicable communicatable) => Received.Add(communicatable);
    }

    private sealed class PlainModel : AbstractModel;

    private sealed class View : CommunicableAbstractView
    {
        /// <summary>
        /// Opens the protected call to the tests. The sender's communicable is the one addressed,
        /// and it is handed the receiver's: a bound view talking to an unbound one gives the model
        /// an EmptyCommunicable.
        /// </summary>
        public void Talk(View receiver) => MakeCommunication(receiver);
    }

    /// <summary>
    /// A behaviour that is not a view: it has no dispose event, so a group can get rid of it just
    /// by destroying its scene object.
    /// </summary>
    private sealed class Plain : Behaviour;

    /// <summary>
    /// The two constructors treat their views differently: the first collects the usable ones into
    /// a list of its own, the second adopts the caller's list as it is.
    /// </summary>
    private sealed class Presenter : AbstractPresenter
    {
        public Presenter(AbstractModel m, Behaviour v, Behaviour? v2 = null, Behaviour? v3 = null) : base(m, v, v2, v3) { }
        public Presenter(AbstractModel m, List<Behaviour> views) : base(m, views) { }
        public List<Behaviour> Views => views;
    }

    private sealed class Counting : IDisposable
    {
        public int Count;
        public Action? OnDisposed;
        /// <summary>
        /// The count goes up before the callback runs, so a callback that throws still leaves its
        /// call counted.
        /// </summary>
        public void Dispose() { Count++; OnDisposed?.Invoke(); }
    }

    private static View MakeView(string name) => new SceneObject(name).AddComponent<View>();

    [Fact]
    public void SimpleSubject_runs_a_snapshot_in_order_and_disposing_any_handle_silences_all()
    {
        var s = new SimpleSubject();
        var log = new List<string>();
        Action a = () => log.Add("a");
        s.Subscribe(a);
        // A null callback is accepted and adds nothing to the log, while the repeated subscription
        // of the same action below is kept and runs twice.
        s.Subscribe(null);
        s.Subscribe(a);
        // Subscribes during a notification. The new callback misses the running round, which works
        // on a snapshot, and joins the next. The second round adds another one, yet logs "late"
        // once, for the same reason.
        s.Subscribe(() => { log.Add("adder"); s.Subscribe(() => log.Add("late")); });
        s.OnNext();
        Assert.Equal(new[] { "a", "a", "adder" }, log);
        log.Clear();
        s.OnNext();
        Assert.Equal(new[] { "a", "a", "adder", "late" }, log);

        // The handle is the subject itself, not a token for one callback, so disposing it drops
        // the subscriptions of other callers too. The subject stays usable: a later Subscribe
        // works again.
        var handle = s.Subscribe(() => log.Add("x"));
        Assert.Same(s, handle);
        handle.Dispose();
        log.Clear();
        s.OnNext();
        Assert.Empty(log);
        s.Subscribe(() => log.Add("after"));
        s.OnNext();
        Assert.Equal(new[] { "after" }, log);
    }

    [Fact]
    public void A_throwing_callback_stops_the_notification_and_reaches_the_caller()
    {
        var s = new SimpleSubject();
        var log = new List<string>();
        s.Subscribe(() => log.Add("first"));
        s.Subscribe(() => throw new InvalidOperationException("bad"));
        s.Subscribe(() => log.Add("never"));
        Assert.Throws<InvalidOperationException>(s.OnNext);
        Assert.Equal(new[] { "first" }, log);
    }

    [Fact]
    public void Model_dispose_runs_once_subscribers_first_then_its_disposables()
    {
        var m = new PlainModel();
        var order = new List<string>();
        var d = new Counting { OnDisposed = () => order.Add("disposable") };
        m.disposables.Add(d);
        m.OnDispose.Subscribe(() => order.Add("event"));
        m.Dispose();
        // The repeated call must add nothing: the order list below would otherwise hold further
        // entries.
        m.Dispose();
        Assert.Equal(new[] { "event", "disposable" }, order);
        Assert.Empty(m.disposables);
        Assert.True(m.IsDisposed);
    }

    [Fact]
    public void A_failing_disposable_stops_the_rest_and_keeps_the_list()
    {
        var m = new PlainModel();
        var later = new Counting();
        m.disposables.Add(new Counting { OnDisposed = () => throw new InvalidOperationException() });
        m.disposables.Add(later);
        Assert.Throws<InvalidOperationException>(m.Dispose);
        Assert.Equal(0, later.Count);
        // The list is emptied after a complete run, as the test above shows; here the exception
        // leaves before that, so both entries remain, although the model already counts as
        // disposed.
        Assert.Equal(2, m.disposables.Count);
        Assert.True(m.IsDisposed);
    }

    [Fact]
    public void View_dispose_requests_destruction_once_raises_the_event_while_the_object_exists()
    {
        using var host = new HeadlessHost();
        var v = MakeView("v");
        var raised = 0;
        bool aliveDuringEvent = false;
        // The state has to be sampled inside the callback, since it can't be told afterwards
        // whether the object was still alive when the event was raised.
        v.OnDispose.Subscribe(() => { raised++; aliveDuringEvent = EngineObject.Alive(v.SceneObject); });
        v.Dispose();
        v.Dispose();
        Assert.Equal(1, raised);
        Assert.True(aliveDuringEvent);
        Assert.True(v.SceneObject.IsMarkedForDestruction);
        host.Frame();
        Assert.True(v.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_views_object_directly_does_not_dispose_it()
    {
        using var host = new HeadlessHost();
        var v = MakeView("v");
        int raised = 0;
        v.OnDispose.Subscribe(() => raised++);
        // Disposal leads to destruction but not the other way round: destroying the object
        // directly tells no subscriber, so whoever needs the group to end must call Dispose.
        EngineObject.Destroy(v.SceneObject);
        host.Frame();
        Assert.False(v.IsDisposed);
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData("model")]
    [InlineData("presenter")]
    [InlineData("first view")]
    [InlineData("last view")]
    public void Disposing_any_member_of_the_group_disposes_all(string start)
    {
        using var host = new HeadlessHost();
        var m = new Model();
        var v1 = MakeView("v1");
        var v2 = MakeView("v2");
        var plain = new SceneObject("plain").AddComponent<Plain>();
        var bag = new Counting();
        m.disposables.Add(bag);
        var p = new Presenter(m, v1, v2, plain);
        int lastViewLateSubscriber = 0;
        // Subscribed after the presenter was built, so it reveals whether the presenter's cleanup
        // removes callbacks that others added. When the group starts at this view, its
        // notification is already under way and the callback still runs.
        v2.OnDispose.Subscribe(() => lastViewLateSubscriber++);

        switch (start)
        {
            case "model": m.Dispose(); break;
            case "presenter": p.Dispose(); break;
            case "first view": v1.Dispose(); break;
            case "last view": v2.Dispose(); break;
        }

        Assert.True(m.IsDisposed);
        Assert.True(v1.IsDisposed);
        Assert.True(v2.IsDisposed);
        // Members dispose one another in a circle; a count of exactly 1 shows that the circle ends
        // and the model's disposables are not run again on the way back.
        Assert.Equal(1, bag.Count);
        Assert.True(plain.SceneObject.IsMarkedForDestruction);
        // the presenter cleared the last view's callbacks before disposing it, unless the group began there
        Assert.Equal(start == "last view" ? 1 : 0, lastViewLateSubscriber);
        host.Frame();
        Assert.True(v1.SceneObject.IsDestroyed && v2.SceneObject.IsDestroyed && plain.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_five_view_form_skips_absent_and_destroyed_views_and_keeps_the_given_list()
    {
        using var host = new HeadlessHost();
        var m = new Model();
        var v1 = MakeView("v1");
        var gone = MakeView("gone");
        // Destroys at once, without waiting for a frame, so the view is already gone when the
        // constructor filters its arguments.
        EngineObject.DestroyImmediate(gone.SceneObject);
        var p = new Presenter(m, v1, null, gone);
        Assert.Equal(new Behaviour[] { v1 }, p.Views);

        var list = new List<Behaviour> { MakeView("a") };
        var p2 = new Presenter(new Model(), list);
        // The same list instance is kept, not a copy, so a later change to it by the caller also
        // changes the presenter's views.
        Assert.Same(list, p2.Views);
    }

    [Fact]
    public void A_presenter_connects_communicable_views_to_the_model_and_unbound_views_only_log()
    {
        using var host = new HeadlessHost();
        var m = new Model();
        var bound = MakeView("bound");
        var other = MakeView("other");
        // The result is discarded because the constructor alone does the wiring; nothing else has
        // to be called before the view can talk.
        _ = new Presenter(m, bound);
        Assert.Same(m, bound.GetCommunicable());
        bound.Talk(other);
        Assert.Single(m.Received);
        Assert.IsType<EmptyCommunicable>(m.Received[0]);

        // The count is taken first so that the check below proves exactly one new entry, whatever
        // was logged before.
        int before = Debug.Entries.Count;
        other.Talk(bound);
        Assert.Equal("You are communicating to an empty communicatable", Debug.Entries[^1].Message);
        Assert.Equal(before + 1, Debug.Entries.Count);
        Assert.Single(m.Received);
    }

    [Fact]
    public void AddToDisposableEntity_returns_the_handle_and_disposes_it_after_earlier_subscribers()
    {
        var m = new PlainModel();
        var order = new List<string>();
        m.OnDispose.Subscribe(() => order.Add("earlier"));
        var d = new Counting { OnDisposed = () => order.Add("handle") };
        // Returning the same object allows the call to be chained onto a creation. The handle's
        // turn comes by subscription order, hence after "earlier".
        Assert.Same(d, d.AddToDisposableEntity(m));
        m.Dispose();
        Assert.Equal(new[] { "earlier", "handle" }, order);
    }

    [Fact]
    public void A_presenter_without_any_view_component_fails_loudly_on_dispose()
    {
        using var host = new HeadlessHost();
        // Construction accepts a group without a view; the missing AbstractView shows up as an
        // exception at dispose.
        var p = new Presenter(new Model(), new SceneObject("plain").AddComponent<Plain>());
        var ex = Assert.Throws<InvalidOperationException>(p.Dispose);
        Assert.Contains("AbstractView", ex.Message);
    }
}
