namespace Shoal.Engine;

/// <summary>
/// A UI callback list with a value (a toggle's or a slider's change), with the persistent and run-time listeners
/// of <see cref="UiEvent"/>.
/// </summary>
[Serialized]
public sealed class UiEvent<T>
{
    private List<Action<T>> _persistent = new();
    [NonSerialized] private List<Action<T>> _runtime = new();
    [NonSerialized] private Action<T>[]? _snapshot;

    public int PersistentListenerCount => _persistent.Count;
    public int RuntimeListenerCount => _runtime.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last run-time registration equal to <paramref name="listener"/>; persistent ones stay.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _runtime.LastIndexOf(listener);
        if (i < 0) return;
        _runtime.RemoveAt(i);
        _snapshot = null;
    }

    /// <summary>Removes every run-time listener; persistent listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _snapshot = null;
    }

    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
        _snapshot = null;
    }

    public void RemovePersistentListener(Action<T> listener)
    {
        int i = _persistent.LastIndexOf(listener);
        if (i < 0) return;
        _persistent.RemoveAt(i);
        _snapshot = null;
    }

    /// <summary>
    /// Calls the persistent listeners, then the run-time ones, each in the order added, as registered when the call
    /// starts. A listener that throws is reported to the current world and the others still run.
    /// </summary>
    public void Invoke(T value)
    {
        var list = _snapshot ??= Snapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) when (World.HasCurrent) { World.Current.ReportException(ex); }
        }
    }

    private Action<T>[] Snapshot()
    {
        var a = new Action<T>[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(a, 0);
        _runtime.CopyTo(a, _persistent.Count);
        return a;
    }
}
