namespace Torvel.Core;

/// <summary>A plain data entity; what is added to <see cref="disposables"/> ends with it.</summary>
public abstract class AbstractModel : IModel
{
    private readonly SimpleSubject _onDispose = new();
    private readonly List<IDisposable> _disposables = new();
    protected bool disposed;

    public virtual SimpleSubject OnDispose => _onDispose;

    /// <summary>Disposed, first to last, after the <see cref="OnDispose"/> subscribers have run.</summary>
    public List<IDisposable> disposables => _disposables;

    public bool IsDisposed => disposed;

    /// <summary>
    /// Once only: raises <see cref="OnDispose"/>, then disposes and empties <see cref="disposables"/>.
    /// If one of them throws, the rest are not disposed and the list is kept.
    /// </summary>
    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        OnDispose.OnNext();
        // a plain foreach: changing the list while it is being disposed is a bug and fails loudly
        foreach (var d in _disposables) d.Dispose();
        _disposables.Clear();
    }
}
