using Shoal.Engine;

namespace Project;

/// <summary>
/// The social-network SDK. On the desktop there is no network to report to: initialising completes at once,
/// and an app activation is written through <see cref="Analytics"/> as an "app_activation" line.
/// </summary>
public static class SocialSdk
{
    private static bool _initialized;

    static SocialSdk() => EngineStatics.Register(static () => _initialized = false);

    public static bool IsInitialized => _initialized;

    /// <summary>Initialises the SDK; <paramref name="onInitialized"/> is called once that is done.</summary>
    public static void Initialize(Action? onInitialized)
    {
        _initialized = true;
        onInitialized?.Invoke();
    }

    public static void LogAppActivation() => Analytics.AppActivation();
}
