namespace Torvel.Core;

/// <summary>
/// A parameterless event. <see cref="Subscribe"/> returns the subject itself, so disposing any handle
/// removes every callback; the subject stays usable afterwards.
/// </summary>
public sealed class SimpleSubject : IDisposable
{
    /// <summary>Callbacks in subscription order; the same one may stand twice, null entries are skipped.</summary>
    public readonly List<Action?> actions = new();

    public IDisposable Subscribe(Action? callback)
    {
        actions.Add(callback);
        return this;
    }

    /// <summary>
    /// Calls a snapshot of the callbacks, first to last: changes made while raising take effect next time.
    /// An exception from a callback propagates and the later callbacks are not called.
    /// </summary>
    public void OnNext()
    {
        if (actions.Count == 0) return;
        var snapshot = actions.ToArray();
        foreach (var action in snapshot) action?.Invoke();
    }

    public void Dispose() => actions.Clear();
}
