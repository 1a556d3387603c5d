namespace Analytics;

/// <summary>The analytics SDK's answers to the request for tracking authorization, in its order.</summary>
public interface ITrackingAuthorizationListener
{
    void TrackingNotDetermined();

    void TrackingRestricted();

    void TrackingDenied();

    void TrackingAuthorized();
}
