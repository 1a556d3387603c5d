/*
 * Checks the path that Screenshots.NextPath picks: a name built from the time down to
 * milliseconds, or null without a data folder.
 */
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

public sealed class ScreenshotPathTests
{
    [Fact]
    public void Screenshots_go_to_the_data_folder_and_never_overwrite_one_another()
    {
        using var t = new TestEnvironment();
        var now = new DateTime(2026, 12, 23, 1, 2, 3, 456);
        string first = Screenshots.NextPath(t.Home, now)!;
        Assert.Equal(Path.Combine(t.Home, "screenshots", "winery-20261223-010203-456.png"), first);
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // The file has to exist before the second call, as the same time gets the suffix -2 only
        // when its name is taken.
        File.WriteAllBytes(first, new byte[] { 1 });
        Assert.Equal(Path.Combine(t.Home, "screenshots", "winery-20261223-010203-456-2.png"), Screenshots.NextPath(t.Home, now));
    }

    [Fact]
    public void Without_a_data_folder_there_is_no_screenshot_path()
    {
        Assert.Null(Screenshots.NextPath(null, DateTime.Now));
    }
}
