using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// The history of screen-building functions. A screen factory records itself with <see cref="AddToHistory"/>
/// when it builds; the entry becomes the screen shown now, and the one it replaces is committed to the history.
/// <see cref="Back"/> rebuilds the screen left last. Only builds: the caller disposes the screen being left.
/// </summary>
public static class Transitioner
{
    /// <summary>One recorded screen.</summary>
    public sealed class TransitionEntity(Func<IModel> func, int tier, bool persistent)
    {
        /// <summary>Builds the screen again.</summary>
        public readonly Func<IModel> func = func;
        /// <summary>-1: no tier. A screen of the same tier replaces its predecessor in the history.</summary>
        public readonly int tier = tier;
        /// <summary>A persistent entry stays in the history when <see cref="Back"/> uses it.</summary>
        public readonly bool persistent = persistent;
    }

    private static TransitionEntity? latestFunc;
    private static readonly Stack<TransitionEntity> transitions = new();

    static Transitioner() => EngineStatics.Register(static () =>
    {
        latestFunc = null;
        transitions.Clear();
    });

    /// <summary>The entry of the screen shown now, not yet in the history; null before the first screen.</summary>
    public static TransitionEntity? Latest => latestFunc;

    /// <summary>The screens left, most recent first.</summary>
    public static IReadOnlyCollection<TransitionEntity> History => transitions;

    /// <summary>Commits the screen shown until now to the history, then makes <paramref name="func"/> the one shown.</summary>
    public static void AddToHistory(Func<IModel> func, int tier = -1, bool persistent = false)
    {
        ArgumentNullException.ThrowIfNull(func);
        Update();
        latestFunc = new TransitionEntity(func, tier, persistent);
    }

    /// <summary>
    /// Pushes <see cref="Latest"/> onto the history and clears it; first drops the top entry when both have the
    /// same tier other than -1. Does nothing without a latest entry. Called by <see cref="AddToHistory"/>.
    /// </summary>
    public static void Update()
    {
        if (latestFunc is null) return;
        if (transitions.TryPeek(out var top) && top.tier != -1 && top.tier == latestFunc.tier) transitions.Pop();
        transitions.Push(latestFunc);
        latestFunc = null;
    }

    /// <summary>
    /// Rebuilds the screen on top of the history and returns it, removing the entry unless it is persistent.
    /// With an empty history builds nothing and returns null.
    /// </summary>
    public static IModel? Back()
    {
        if (!transitions.TryPeek(out var top)) return null;
        if (!top.persistent) transitions.Pop();
        return top.func();
    }

    /// <summary>Empties the history; <see cref="Latest"/> stays.</summary>
    public static void Clear() => transitions.Clear();
}
