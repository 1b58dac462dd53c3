using Shoal.Engine;

namespace Project;

/// <summary>
/// The analytics client's tracking-consent request, which only iOS asks of the user. Elsewhere there is no one
/// to ask: a request is answered at once with "not determined".
/// </summary>
public static class TrackingConsent
{
    private static int _requests;

    static TrackingConsent() => EngineStatics.Register(static () => _requests = 0);

    /// <summary>How many requests were made in this world.</summary>
    public static int Requests => _requests;

    /// <summary>Asks for tracking consent; the answer goes to one of <paramref name="listener"/>'s callbacks.</summary>
    public static void RequestAuthorization(ITrackingConsentListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _requests++;
        listener.OnConsentNotDetermined();
    }
}
