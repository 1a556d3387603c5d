/*
 * Runs BackgroundStart against a real HostServices in a temporary home and checks two endings:
 * disposal while the load still runs, and a runtime that cannot be made. Each test passes three
 * delegates, which open the host, make the runtime from it and load with both; the host's LogFile
 * then shows whether the log is still open.
 */
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Start;

/// <summary>The half of the start that runs beside the window: the log outlives the load, and failures come out where they are asked for.</summary>
public sealed class BackgroundStartTests
{
    [Fact]
    public void Disposing_waits_for_a_load_still_running_before_it_closes_the_log_file()
    {
        using var t = new TestEnvironment();
        t.Set("XDG_STATE_HOME", Path.Combine(t.Home, "state"));
        using var release = new ManualResetEventSlim();
        var start = new BackgroundStart(
            () => HostServices.Start(t.Env),
            host => host.CreateRuntime(1),
            (host, runtime) =>
            {
                // The load is held here until the test has read Made, so Made has to return while
                // the load is unfinished or the test would hang. The sleep after it makes it
                // likely that Dispose is called before the last line is written.
                release.Wait();
                Thread.Sleep(50);
                runtime.Log.Error("the load's last line");
                return null;
            });
        var (host, _) = start.Made;
        Assert.NotNull(host.LogFile);
        release.Set();
        start.Dispose();

        Assert.Null(host.LogFile);
        var log = File.ReadAllText(Path.Combine(t.Home, "state", "winery", "winery.log"));
        Assert.Contains("error: the load's last line", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_runtime_that_cannot_be_made_is_thrown_to_whoever_waits_for_it_and_the_log_is_closed()
    {
        using var t = new TestEnvironment();
        t.Set("XDG_STATE_HOME", Path.Combine(t.Home, "state"));
        HostServices? opened = null;
        bool loaded = false;
        using var start = new BackgroundStart(
            () => opened = HostServices.Start(t.Env),
            _ => throw new InvalidOperationException("no runtime"),
            (_, _) =>
            {
                loaded = true;
                return null;
            });

        Assert.Equal("no runtime", Assert.Throws<InvalidOperationException>(() => start.Made).Message);
        Assert.Null(start.HostOrNull());
        Assert.Throws<InvalidOperationException>(() => start.Loaded);
        Assert.False(loaded);
        // The using has not disposed start yet, so it was the failure itself that closed the log.
        Assert.Null(opened!.LogFile);
    }
}
