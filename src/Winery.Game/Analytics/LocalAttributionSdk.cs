using Winery.Engine.Logging;

namespace Analytics;

/// <summary>
/// A stand-in for the install-attribution SDK with no network: it writes what it was asked to the
/// log, naming the key only in its masked form.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly Log log;

    public LocalAttributionSdk(Log log) => this.log = log;

    /// <summary>How many times a client connected.</summary>
    public int ConnectCount { get; private set; }

    public IAttributionClient GetInstance(string apiKey) => new Client(this, AttributionKey.Mask(apiKey));

    private sealed class Client : IAttributionClient
    {
        private readonly LocalAttributionSdk sdk;
        private readonly string maskedKey;

        public Client(LocalAttributionSdk sdk, string maskedKey)
        {
            this.sdk = sdk;
            this.maskedKey = maskedKey;
        }

        public void Connect()
        {
            sdk.ConnectCount++;
            sdk.log.Info($"Attribution SDK (local): connected with API key {maskedKey}");
        }

        public override string ToString() => $"attribution client ({maskedKey})";
    }
}
