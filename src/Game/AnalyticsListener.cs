using Shoal.Engine;

namespace Project;

/// <summary>
/// Starts the analytics client once per listener, after the tracking-consent answer where the system asks for
/// one (iOS). The newest listener is the live one: it destroys an older one at once and survives scene loads.
/// </summary>
public sealed class AnalyticsListener : Behaviour, ITrackingConsentListener
{
    static AnalyticsListener() => EngineStatics.Register(static () => Instance = null);

    /// <summary>The live listener; null until the first is created.</summary>
    public static AnalyticsListener? Instance { get; private set; }

    protected override void Awake()
    {
        if (Alive(Instance)) DestroyImmediate(Instance.SceneObject);
        Instance = this;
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
