/*
 * Tests when the attribution, social network and analytics components call their SDKs, and what
 * reaches the log. NewRuntime gives each test a runtime with its own in-memory log and its own
 * AnalyticsServices, through which the components find their SDKs. Tests either cast the default
 * services to their local versions and read the call counters, or put in a recording or failing
 * one before adding the component. Some calls come as soon as a component is added, others only
 * with the first step.
 */
using Analytics;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Game.Tests.Analytics;

public class AnalyticsStartupTests
{
    private const string SecretKey = "tk-5f3a9c0e17b24d68a1f2";

    /// <summary>
    /// Replaces the environment lookup, so a variable set on the machine running the tests has no
    /// effect. Every name but the attribution key's reads as unset.
    /// </summary>
    private static (Runtime Rt, MemoryLogSink Log, AnalyticsServices Services) NewRuntime(string? environmentKey = null)
    {
        var log = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, LogSinks = new[] { log } });
        var services = AnalyticsServices.Of(rt);
        services.ReadEnvironment = name => name == AttributionKey.EnvironmentVariable ? environmentKey : null;
        return (rt, log, services);
    }

    /// <summary>
    /// Counts whole lines equal to the text, not lines that merely contain it.
    /// </summary>
    private static int Count(MemoryLogSink log, string line) => log.Infos.Count(l => l == line);

    [Fact]
    public void The_attribution_client_connects_at_start_and_once_more_on_each_resume_but_not_on_pause()
    {
        var (rt, log, services) = NewRuntime();
        var sdk = (LocalAttributionSdk)services.Attribution;
        rt.CreateObject("tenjin").AddComponent<TenjinConnector>();
        // Adding the component is not enough; the connection is made in the first step.
        Assert.Equal(0, sdk.ConnectCount);

        rt.Step(1f / 60f);
        Assert.Equal(1, sdk.ConnectCount);
        Assert.Equal(1, Count(log, TenjinConnector.ConnectedMessage));

        // Here i is the number of connections expected once the round is over: pausing leaves it
        // at i - 1, resuming brings it to i, and the step after that must not add another.
        for (int i = 2; i <= 4; i++)
        {
            rt.SetAppPaused(true);
            Assert.Equal(i - 1, sdk.ConnectCount);
            rt.SetAppPaused(false);
            rt.Step(1f / 60f);
            Assert.Equal(i, sdk.ConnectCount);
            Assert.Equal(i, Count(log, TenjinConnector.ConnectedMessage));
        }
        // Each "TenjinConnected" follows its connection.
        var lines = log.Infos.ToList();
        Assert.StartsWith("Attribution SDK (local): connected", lines[lines.IndexOf(TenjinConnector.ConnectedMessage) - 1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A value of blanks counts as unset, like null, so the designer's key is used. With neither
    /// set, the SDK is still asked, with an empty key.
    /// </summary>
    [Theory]
    [InlineData(SecretKey, "", SecretKey)]
    [InlineData(SecretKey, "designer-key", SecretKey)]
    [InlineData(null, "designer-key", "designer-key")]
    [InlineData("  ", "designer-key", "designer-key")]
    [InlineData(null, "", "")]
    public void The_key_comes_from_the_environment_when_set_and_else_from_the_scene(string? environment, string designer, string expected)
    {
        var (rt, _, services) = NewRuntime(environment);
        var recorder = new RecordingAttribution();
        services.Attribution = recorder;
        var obj = rt.CreateObject("tenjin");
        // Kept inactive while the field is filled in, so the component cannot start before it has
        // the designer's key.
        obj.SetActive(false);
        var connector = obj.AddComponent<TenjinConnector>();
        connector.tenjinApiKey = designer;
        obj.SetActive(true);
        rt.Step(1f / 60f);

        // Comparing the whole list also proves that the SDK was asked for its client just once.
        Assert.Equal(new[] { expected }, recorder.Keys);
        // The environment's key is never copied into the component's designer-set field.
        Assert.Equal(designer, connector.tenjinApiKey);
    }

    [Fact]
    public void The_key_from_the_environment_never_appears_in_the_log()
    {
        var (rt, log, _) = NewRuntime(SecretKey);
        rt.CreateObject("tenjin").AddComponent<TenjinConnector>();
        rt.Step(1f / 60f);
        // A resume connects a second time, so the lines written on that path are searched as well.
        rt.SetAppPaused(true);
        rt.SetAppPaused(false);

        Assert.Equal(2, Count(log, TenjinConnector.ConnectedMessage));
        // The masked form must be present, which shows that the key was read and reported. The
        // loops below then slide a six-character window over the key one step at a time, so a
        // leaked run of six or more characters is found in any entry, whatever its level.
        Assert.Contains(log.Infos, l => l.Contains(AttributionKey.Mask(SecretKey), StringComparison.Ordinal));
        // Not the key, nor any telling piece of it.
        foreach (var entry in log.Entries)
            for (int i = 0; i + 6 <= SecretKey.Length; i++)
                Assert.DoesNotContain(SecretKey.Substring(i, 6), entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null and empty give the same text, and a set key shows nothing but its length, 8 for
    /// "abcdefgh".
    /// </summary>
    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(none)")]
    [InlineData("abcdefgh", "(set, 8 characters)")]
    public void A_masked_key_tells_only_whether_it_is_set_and_its_length(string? key, string expected) =>
        Assert.Equal(expected, AttributionKey.Mask(key));

    [Fact]
    public void The_social_network_sdk_is_initialized_with_its_activation_reported_and_an_initialized_one_only_gets_the_activation()
    {
        var (rt, _, services) = NewRuntime();
        var sdk = (LocalSocialNetworkSdk)services.SocialNetwork;
        rt.CreateObject("fb").AddComponent<FacebookManager>();
        // No step has run: the manager does its work while being added.
        Assert.Equal(1, sdk.InitCount);
        Assert.Equal(1, sdk.ActivationCount);

        // The second manager finds the SDK initialized, so the init count stays at 1 and only the
        // activations go up.
        rt.CreateObject("fb again").AddComponent<FacebookManager>();
        Assert.Equal(1, sdk.InitCount);
        Assert.Equal(2, sdk.ActivationCount);
    }

    [Fact]
    public void A_failed_social_network_start_is_only_logged()
    {
        var (rt, log, services) = NewRuntime();
        var failing = new FailingSocialNetwork();
        services.SocialNetwork = failing;
        rt.CreateObject("fb").AddComponent<FacebookManager>();
        // Three frames without a second attempt show that the failure is not retried, and since
        // the runtime rethrows failures, that nothing was thrown either.
        rt.Run(3);
        Assert.Equal(1, failing.Inits);
        Assert.Equal(0, failing.Activations);
        Assert.Equal(1, Count(log, FacebookManager.InitializeFailedMessage));
    }

    [Fact]
    public void Analytics_start_before_the_first_frame_and_again_on_every_tracking_answer()
    {
        var (rt, _, services) = NewRuntime();
        var sdk = (LocalAnalyticsSdk)services.Analytics;
        var manager = rt.CreateObject("ga").AddComponent<GameAnalyticsManager>();
        Assert.Equal(0, sdk.InitializeCount);
        rt.Step(1f / 60f);
        Assert.Equal(1, sdk.InitializeCount);

        // The answers are delivered by hand through the listener interface.
        ITrackingAuthorizationListener listener = manager;
        listener.TrackingNotDetermined();
        listener.TrackingRestricted();
        listener.TrackingDenied();
        listener.TrackingAuthorized();
        // One start from the first step plus one for each of the four answers; the manager does
        // not filter out repeats.
        Assert.Equal(5, sdk.InitializeCount);
    }

    /// <summary>
    /// Plays both the SDK and the client it hands out, so a test needs only one object to see which
    /// keys were asked for.
    /// </summary>
    private sealed class RecordingAttribution : IAttributionSdk, IAttributionClient
    {
        public List<string> Keys { get; } = new();

        public IAttributionClient GetInstance(string apiKey)
        {
            Keys.Add(apiKey);
            return this;
        }

        public void Connect() { }
    }

    private sealed class FailingSocialNetwork : ISocialNetworkSdk
    {
        public int Inits;
        public int Activations;

        /// <summary>
        /// Stays false even after the callback, which is how the manager can tell that
        /// initialization failed.
        /// </summary>
        public bool IsInitialized => false;

        public void Init(Action onInitComplete)
        {
            Inits++;
            // Completes at once, inside Init, so no frame has to pass before the manager sees the
            // result.
            onInitComplete();
        }

        public void ActivateApp() => Activations++;
    }
}
