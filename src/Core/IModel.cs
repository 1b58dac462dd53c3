namespace Torvel.Core;

/// <summary>A disposable entity that announces its own disposal.</summary>
public interface IModel : IDisposable
{
    /// <summary>Raised once, when the entity is disposed.</summary>
    SimpleSubject OnDispose { get; }
}
