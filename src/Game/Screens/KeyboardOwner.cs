using Shoal.Engine;

namespace Project.Screens;

/// <summary>
/// The screen that has the keys and the pad to itself while it is up (the settings): the keys that belong to no
/// screen (steering, pause, the main button) leave them alone meanwhile. One per world.
/// </summary>
public static class KeyboardOwner
{
    private sealed class State
    {
        public Behaviour? owner;
    }

    private static State Own => World.Current.Services.GetOrAdd<State>();

    /// <summary>True while a live, active owner holds the keys.</summary>
    public static bool IsTaken => Own.owner is { } o && EngineObject.Alive(o) && o.IsActiveAndEnabled;

    public static void Take(Behaviour owner) => Own.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Gives the keys back when <paramref name="owner"/> still holds them.</summary>
    public static void Release(Behaviour owner)
    {
        var own = Own;
        if (ReferenceEquals(own.owner, owner)) own.owner = null;
    }
}
