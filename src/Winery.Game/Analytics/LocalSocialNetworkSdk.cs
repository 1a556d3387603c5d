using Winery.Engine.Logging;

namespace Analytics;

/// <summary>A stand-in for the social-network SDK with no network: it writes what it was asked to the log.</summary>
public sealed class LocalSocialNetworkSdk : ISocialNetworkSdk
{
    private readonly Log log;

    public LocalSocialNetworkSdk(Log log) => this.log = log;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times initialization was asked for.</summary>
    public int InitCount { get; private set; }

    /// <summary>How many app activations were reported.</summary>
    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitCount++;
        IsInitialized = true;
        log.Info("Social network SDK (local): initialized");
        onInitComplete();
    }

    public void ActivateApp()
    {
        ActivationCount++;
        log.Info("Social network SDK (local): app activation reported");
    }
}
