namespace Shoal.Engine;

/// <summary>The per-frame callbacks an <see cref="EyeOnlyAttribute"/> names.</summary>
[Flags]
public enum EyeOnlyCallbacks
{
    Update = 1,
    LateUpdate = 2,
}
