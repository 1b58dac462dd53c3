using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// The current world's history of screen-building functions. A screen factory records itself with <see cref="AddToHistory"/>
/// when it builds; the entry becomes the screen shown now, and the one it replaces is committed to the history.
/// <see cref="Back"/> rebuilds the screen left last. Only builds: the caller disposes the screen being left.
/// An entry may name an owner, an object its screen cannot be rebuilt without (the win screen: the finished
/// stage's school); once the owner is destroyed the entry leaves the history, so the history never keeps a
/// finished stage alive.
/// </summary>
public static class Transitioner
{
    /// <summary>One recorded screen.</summary>
    public sealed class TransitionEntity(Func<IModel> func, int tier, bool persistent, EngineObject? owner = null)
    {
        /// <summary>Builds the screen again.</summary>
        public readonly Func<IModel> func = func;
        /// <summary>-1: no tier. A screen of the same tier replaces its predecessor in the history.</summary>
        public readonly int tier = tier;
        /// <summary>A persistent entry stays in the history when <see cref="Back"/> uses it.</summary>
        public readonly bool persistent = persistent;
        /// <summary>When set, the entry is dropped once this object is destroyed.</summary>
        public readonly EngineObject? owner = owner;

        internal bool Orphaned => owner is not null && owner.IsDestroyed;
    }

    /// <summary>One world's history.</summary>
    private sealed class State
    {
        public TransitionEntity? latestFunc;
        public readonly Stack<TransitionEntity> transitions = new();
        public readonly List<TransitionEntity> kept = new();
    }

    private static State Own => World.Current.Services.GetOrAdd<State>();

    /// <summary>The entry of the screen shown now, not yet in the history; null before the first screen.</summary>
    public static TransitionEntity? Latest => Own.latestFunc;

    /// <summary>The screens left, most recent first.</summary>
    public static IReadOnlyCollection<TransitionEntity> History => Own.transitions;

    /// <summary>
    /// Commits the screen shown until now to the history, then makes <paramref name="func"/> the one shown.
    /// With an <paramref name="owner"/>, the entry is dropped once that object is destroyed.
    /// </summary>
    public static void AddToHistory(Func<IModel> func, int tier = -1, bool persistent = false, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(func);
        Update();
        Own.latestFunc = new TransitionEntity(func, tier, persistent, owner);
    }

    /// <summary>
    /// Pushes <see cref="Latest"/> onto the history and clears it; first drops the top entry when both have the
    /// same tier other than -1. Does nothing without a latest entry. Called by <see cref="AddToHistory"/>.
    /// </summary>
    public static void Update()
    {
        var own = DropOrphans();
        var transitions = own.transitions;
        var latestFunc = own.latestFunc;
        if (latestFunc is null) return;
        if (transitions.TryPeek(out var top) && top.tier != -1 && top.tier == latestFunc.tier) transitions.Pop();
        transitions.Push(latestFunc);
        own.latestFunc = null;
    }

    /// <summary>
    /// Rebuilds the screen on top of the history and returns it, removing the entry unless it is persistent.
    /// With an empty history builds nothing and returns null.
    /// </summary>
    public static IModel? Back()
    {
        var transitions = DropOrphans().transitions;
        if (!transitions.TryPeek(out var top)) return null;
        if (!top.persistent) transitions.Pop();
        return top.func();
    }

    /// <summary>Empties the history; <see cref="Latest"/> stays.</summary>
    public static void Clear() => Own.transitions.Clear();

    /// <summary>Removes the entries whose owner is gone, keeping the order of the rest.</summary>
    private static State DropOrphans()
    {
        var own = Own;
        if (own.latestFunc is { Orphaned: true }) own.latestFunc = null;
        var transitions = own.transitions;
        var kept = own.kept;
        bool any = false;
        foreach (var entry in transitions) any |= entry.Orphaned;
        if (!any) return own;
        kept.Clear();
        while (transitions.TryPop(out var entry))
            if (!entry.Orphaned) kept.Add(entry);
        for (int i = kept.Count - 1; i >= 0; i--) transitions.Push(kept[i]);
        kept.Clear();
        return own;
    }
}
