namespace Torvel.Core;

public static class CoreExtentions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="entity"/> is disposed; returns it unchanged.</summary>
    public static T AddToDisposableEntity<T>(this T disposable, IModel entity) where T : IDisposable
    {
        entity.OnDispose.Subscribe(() => disposable.Dispose());
        return disposable;
    }
}
