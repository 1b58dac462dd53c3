using Shoal.Engine;

namespace Project;

/// <summary>
/// The analytics client's tracking-consent request, which only iOS asks of the user. Elsewhere there is no one
/// to ask: a request is answered at once with "not determined".
/// </summary>
public static class TrackingConsent
{
    /// <summary>One world's count.</summary>
    private sealed class State
    {
        public int Requests;
    }

    /// <summary>How many requests were made in the current world.</summary>
    public static int Requests => World.Current.Services.GetOrAdd<State>().Requests;

    /// <summary>Asks for tracking consent; the answer goes to one of <paramref name="listener"/>'s callbacks.</summary>
    public static void RequestAuthorization(ITrackingConsentListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        World.Current.Services.GetOrAdd<State>().Requests++;
        listener.OnConsentNotDetermined();
    }
}
