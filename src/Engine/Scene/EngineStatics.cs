namespace Shoal.Engine;

/// <summary>
/// The one registry of static state. Anything that keeps state in statics (stores, singletons, histories)
/// registers a reset hook here; every new <see cref="World"/> runs them all, so each world starts clean.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Hooks = new();

    /// <summary>Adds a hook run at the creation of every world, in registration order.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Hooks) Hooks.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] hooks;
        lock (Hooks) hooks = Hooks.ToArray();
        foreach (var h in hooks) h();
    }
}
