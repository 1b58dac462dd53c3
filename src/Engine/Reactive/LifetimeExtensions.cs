namespace Shoal.Engine;

/// <summary>Binds a handle's lifetime to a scene object.</summary>
public static class LifetimeExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) disposable.Dispose();
        else owner.Disposables.Add(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when the component's scene object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) { disposable.Dispose(); return disposable; }
        return disposable.AddTo(owner.SceneObject);
    }
}
