using Shoal.Engine;

namespace Project;

/// <summary>
/// Starts the analytics client once per listener, after the tracking-consent answer where the system asks for
/// one (iOS). The newest listener is the live one: it destroys an older one at once and survives scene loads.
/// </summary>
public sealed class AnalyticsListener : Behaviour, ITrackingConsentListener
{
    /// <summary>The current world's live listener; null until the first is created.</summary>
    public static AnalyticsListener? Instance => World.Current.Services.TryGet<AnalyticsListener>(out var live) ? live : null;

    protected override void Awake()
    {
        var services = SceneObject.World.Services;
        if (services.TryGet<AnalyticsListener>(out var previous) && Alive(previous)) DestroyImmediate(previous.SceneObject);
        services.Set(this);
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (OperatingSystem.IsIOS()) TrackingConsent.RequestAuthorization(this);
        else Analytics.Initialize();
    }

    // the answer itself is not used: each of them starts the client
    public void OnConsentNotDetermined() => Analytics.Initialize();
    public void OnConsentRestricted() => Analytics.Initialize();
    public void OnConsentDenied() => Analytics.Initialize();
    public void OnConsentAuthorized() => Analytics.Initialize();
}
