using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Analytics;

/// <summary>
/// The outside services of one runtime, behind the few calls the start-up components make. By
/// default they are local stand-ins that only write to the runtime's log; a host (or a test)
/// puts others in before the scene loads.
/// </summary>
public sealed class AnalyticsServices
{
    private ISocialNetworkSdk? socialNetwork;
    private IAnalyticsSdk? analytics;
    private IAttributionSdk? attribution;
    private Log? log;

    /// <summary>The services of <paramref name="runtime"/>, made on first use.</summary>
    public static AnalyticsServices Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var services = runtime.Shared<AnalyticsServices>();
        services.log ??= runtime.Log;
        return services;
    }

    public ISocialNetworkSdk SocialNetwork
    {
        get => socialNetwork ??= new LocalSocialNetworkSdk(Log);
        set => socialNetwork = value;
    }

    public IAnalyticsSdk Analytics
    {
        get => analytics ??= new LocalAnalyticsSdk(Log);
        set => analytics = value;
    }

    public IAttributionSdk Attribution
    {
        get => attribution ??= new LocalAttributionSdk(Log);
        set => attribution = value;
    }

    /// <summary>Reads an environment variable; tests replace it so they never touch the real environment.</summary>
    public Func<string, string?> ReadEnvironment { get; set; } = Environment.GetEnvironmentVariable;

    private Log Log => log ?? throw new InvalidOperationException("AnalyticsServices are reached through AnalyticsServices.Of(runtime).");
}
