using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Analytics;

/// <summary>Starts the social-network SDK when created and reports the app's activation.</summary>
public sealed class FacebookManager : Component
{
    public const string InitializeFailedMessage = "Failed to Initialize the Facebook SDK";

    protected override void OnCreated()
    {
        var sdk = AnalyticsServices.Of(Runtime).SocialNetwork;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback);
    }

    private void InitCallback()
    {
        var sdk = AnalyticsServices.Of(Runtime).SocialNetwork;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else LogInitializeFail();
    }

    // A failed start is only logged; nothing retries it.
    private void LogInitializeFail() => Log.Info(InitializeFailedMessage);
}
