using Winery.Engine.Core;

namespace Analytics;

/// <summary>
/// Starts the analytics SDK before the first frame, and again on each answer to the request for
/// tracking authorization, whatever the answer: the SDK starts either way, with or without tracking.
/// </summary>
public sealed class GameAnalyticsManager : Component, ITrackingAuthorizationListener
{
    protected override void OnStarted() => Initialize();

    public void TrackingNotDetermined() => Initialize();

    public void TrackingRestricted() => Initialize();

    public void TrackingDenied() => Initialize();

    public void TrackingAuthorized() => Initialize();

    private void Initialize() => AnalyticsServices.Of(Runtime).Analytics.Initialize();
}
