namespace Shoal.Engine;

/// <summary>
/// The one registry of static state. Anything that keeps state in statics (stores, singletons, histories)
/// registers a reset hook here; every new <see cref="World"/> runs them all, so each world starts clean.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Registered = new();

    /// <summary>Adds a hook run at the creation of every world, in registration order.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Registered) Registered.Add(reset);
    }

    /// <summary>The hooks registered so far, in run order (a copy; for checks of what a new world resets).</summary>
    public static IReadOnlyList<Action> Hooks
    {
        get { lock (Registered) return Registered.ToArray(); }
    }

    internal static void ResetAll()
    {
        Action[] hooks;
        lock (Registered) hooks = Registered.ToArray();
        foreach (var h in hooks) h();
    }
}
