using Winery.Engine.Logging;

namespace Analytics;

/// <summary>A stand-in for the analytics SDK with no network: it writes what it was asked to the log.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    private readonly Log log;

    public LocalAnalyticsSdk(Log log) => this.log = log;

    /// <summary>How many times the SDK was started.</summary>
    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        log.Info("Analytics SDK (local): initialized");
    }
}
