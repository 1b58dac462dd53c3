using Shoal.Engine;

namespace Project;

/// <summary>
/// The social-network SDK. On the desktop there is no network to report to: initialising completes at once,
/// and an app activation is written through <see cref="Analytics"/> as an "app_activation" line.
/// </summary>
public static class SocialSdk
{
    /// <summary>One world's SDK state.</summary>
    private sealed class State
    {
        public bool Initialized;
    }

    /// <summary>Whether the SDK was initialised in the current world.</summary>
    public static bool IsInitialized => World.Current.Services.GetOrAdd<State>().Initialized;

    /// <summary>Initialises the SDK; <paramref name="onInitialized"/> is called once that is done.</summary>
    public static void Initialize(Action? onInitialized)
    {
        World.Current.Services.GetOrAdd<State>().Initialized = true;
        onInitialized?.Invoke();
    }

    public static void LogAppActivation() => Analytics.AppActivation();
}
