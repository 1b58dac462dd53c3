using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// Binds a model and its views into one disposal group: disposing the model, the presenter or any
/// subscribed view disposes all of them.
/// </summary>
public abstract class AbstractPresenter : IDisposable
{
    protected AbstractModel model = null!;
    protected List<Behaviour> views = null!;
    protected IDisposable? viewSubscription;
    protected IDisposable? modelSubscription;

    /// <summary><paramref name="view"/> is required; the other views join only when present and not destroyed.</summary>
    protected AbstractPresenter(AbstractModel model, Behaviour view, Behaviour? view2 = null, Behaviour? view3 = null,
        Behaviour? view4 = null, Behaviour? view5 = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        var list = new List<Behaviour> { view };
        foreach (var v in new[] { view2, view3, view4, view5 })
            if (EngineObject.Alive(v)) list.Add(v);
        HiddenConstructor(model, list);
    }

    /// <summary>Uses <paramref name="views"/> itself, not a copy.</summary>
    protected AbstractPresenter(AbstractModel model, List<Behaviour> views) => HiddenConstructor(model, views);

    private void HiddenConstructor(AbstractModel model, List<Behaviour> views)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(views);
        this.model = model;
        this.views = views;
        foreach (var entry in views)
        {
            var view = entry.SceneObject.GetComponent<AbstractView>();
            if (view is null) continue;
            if (view is CommunicableAbstractView communicableView && model is CommunicableAbstractModel communicableModel)
                communicableView.SetCommunicable(communicableModel);
            viewSubscription = view.OnDispose.Subscribe(Dispose);
        }
        modelSubscription = model.OnDispose.Subscribe(Dispose);
    }

    /// <summary>
    /// Disposes the model, clears the last view's and the model's <c>OnDispose</c> callbacks, then disposes the
    /// views in list order (destroying those without a view). Safe to run again and re-entrantly.
    /// </summary>
    public void Dispose()
    {
        model.Dispose();
        if (viewSubscription is null)
            throw new InvalidOperationException("This presenter has no view that carries an AbstractView; give it at least one.");
        viewSubscription.Dispose();
        modelSubscription!.Dispose();
        foreach (var entry in views)
        {
            if (!EngineObject.Alive(entry)) continue;
            var view = entry.SceneObject.GetComponent<AbstractView>();
            if (view is not null) view.Dispose();
            else EngineObject.Destroy(entry.SceneObject);
        }
    }
}
