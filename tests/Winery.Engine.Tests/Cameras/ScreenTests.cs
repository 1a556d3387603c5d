/*
 * Checks that the screen takes its size from the runtime's options, announces a change only when
 * the size really differs, and refuses sides below one pixel.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Cameras;

public class ScreenTests
{
    [Fact]
    public void The_screen_starts_at_the_options_size_and_reports_each_real_change_once()
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var seen = new List<string>();
        rt.Screen.Changed += s => seen.Add(s.ToString());

        Assert.Equal(800, rt.Screen.Width);
        Assert.Equal(600, rt.Screen.Height);
        rt.Screen.Resize(1080, 2340);
        rt.Screen.Resize(1080, 2340);
        // Setting one side keeps the other, hence 1200x2340 in the list; the repeated resize above
        // adds no entry.
        rt.Screen.Width = 1200;

        Assert.Equal(new[] { "1080x2340", "1200x2340" }, seen);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, -1)]
    public void A_side_below_one_pixel_is_refused_and_the_size_kept(int width, int height)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 800, ScreenHeight = 600 });

        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Screen.Resize(width, height));

        // The valid side of a refused pair must not be applied either.
        Assert.Equal("800x600", rt.Screen.ToString());
    }
}
