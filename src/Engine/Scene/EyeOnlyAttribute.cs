namespace Shoal.Engine;

/// <summary>
/// On a behaviour type: the callbacks named change nothing but the picture (no game state, no random draw), so a
/// world that skips what only the eye sees (<see cref="World.SkipsEyeOnlyWork"/>) never calls them. The type's
/// other callbacks run as ever.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class EyeOnlyAttribute(EyeOnlyCallbacks callbacks) : Attribute
{
    public EyeOnlyCallbacks Callbacks { get; } = callbacks;
}
