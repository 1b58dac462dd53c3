using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// A script component that is an <see cref="IModel"/>. Disposing it requests destruction of its whole scene
/// object (carried out at the end of the frame) and then raises <see cref="OnDispose"/>. Destroying the scene
/// object by other means does not dispose the view.
/// </summary>
public abstract class AbstractView : Behaviour, IModel
{
    protected bool disposed;
    private readonly SimpleSubject _onDispose = new();

    public virtual SimpleSubject OnDispose => _onDispose;

    public bool IsDisposed => disposed;

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Alive(this)) Destroy(SceneObject);
        OnDispose.OnNext();
    }
}
