namespace Project;

/// <summary>Receives the answer to a tracking-consent request (<see cref="TrackingConsent.RequestAuthorization"/>).</summary>
public interface ITrackingConsentListener
{
    void OnConsentNotDetermined();
    void OnConsentRestricted();
    void OnConsentDenied();
    void OnConsentAuthorized();
}
