using System.Diagnostics.CodeAnalysis;

namespace Shoal.Engine;

/// <summary>
/// The services of one <see cref="World"/>, one per type: the camera rig, the effects, the sound manager, the
/// screens… Game code reaches them through static facades that read the current world's table, so two worlds
/// never see each other's. Emptied when the world is disposed; a disposed table refuses new entries.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> _items = new();
    private bool _closed;

    /// <summary>The service of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">This world has none.</exception>
    public T Get<T>() where T : class
        => TryGet<T>(out var service) ? service
            : throw new InvalidOperationException($"This world has no {typeof(T).Name} service: create or Set it in this world first.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (TryGet<T>(out var service)) return service;
        service = new T();
        Set(service);
        return service;
    }

    /// <summary>Makes <paramref name="service"/> this world's <typeparamref name="T"/>, replacing the one before.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_closed) throw new ObjectDisposedException(nameof(World), $"Its world is disposed: {typeof(T).Name} cannot be set as a service.");
        _items[typeof(T)] = service;
    }

    /// <summary>Removes the <typeparamref name="T"/> service when it is <paramref name="service"/> (a newer one stays).</summary>
    public bool Remove<T>(T service) where T : class
    {
        if (!_items.TryGetValue(typeof(T), out var found) || !ReferenceEquals(found, service)) return false;
        return _items.Remove(typeof(T));
    }

    public bool Contains<T>() where T : class => _items.ContainsKey(typeof(T));

    internal void Close()
    {
        _closed = true;
        _items.Clear();
    }
}
