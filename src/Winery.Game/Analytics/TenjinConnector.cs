using Utils.Lifetime;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Analytics;

/// <summary>
/// Connects the install-attribution client before the first frame and again whenever the app
/// comes back from a pause, so each start and each return is counted.
/// </summary>
public sealed class TenjinConnector : Singleton<TenjinConnector>
{
    public const string ConnectedMessage = "TenjinConnected";

    /// <summary>
    /// The key that identifies the game to the attribution service; empty in the committed scenes.
    /// A real key comes from the environment (see <see cref="AttributionKey"/>) and is never copied
    /// here, so nothing that saves or shows the component's fields can give it away.
    /// </summary>
    [SceneField] public string tenjinApiKey = "";

    protected override void OnStarted() => ConnectTenjin();

    protected override void OnAppPaused(bool paused)
    {
        if (!paused) ConnectTenjin();
    }

    public void ConnectTenjin()
    {
        var services = AnalyticsServices.Of(Runtime);
        var client = services.Attribution.GetInstance(AttributionKey.Resolve(tenjinApiKey, services.ReadEnvironment));
        client.Connect();
        Log.Info(ConnectedMessage);
    }
}
