/*
 * Checks the phone-shaped window twice over: by arithmetic, with PhoneWindow.Fit and
 * ScreenArea.Intersect on made-up screens, and by running the game and reading pixels from its
 * screenshots. The pixel checks rest on the 340 x 736 size, so that size is asserted before any
 * pixel is read.
 */
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

[Collection(WineryProcess.Collection)]
public sealed class PhoneWindowTests
{
    [Fact]
    public void The_phone_window_fills_the_virtual_screen_s_height_and_a_script_presses_the_window_s_keys_in_it()
    {
        using var t = new TestEnvironment();
        string plain = Path.Combine(t.Home, "phone.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--verbose", "--phone", "--scene", WineryProcess.Fixture("demo.json"), "--frames", "10", "--screenshot", plain);
        Assert.True(code == 0, $"winery exited with {code}: {error}");

        // The virtual display's screen is 1280 x 800, with no window manager to keep panels on it.
        var expected = PhoneWindow.Fit(new ScreenArea(0, 0, 1280, 800));
        // The height is 800 less a 32 px margin at top and bottom, 736; the width is 736 * 1080 /
        // 2340 = 339.7, rounded to 340.
        Assert.Equal((340, 736), (expected.Width, expected.Height));
        Assert.Contains("Phone window: 340 x 736, the shape of a 1080 x 2340 phone.", error, StringComparison.Ordinal);
        var png = PngImage.Read(plain);
        Assert.Equal((340, 736), (png.Width, png.Height));
        // The popup is anchored to the top-right corner, 24 px in: the UI laid out at the phone's size.
        var panel = png[340 - 24 - 20, 24 + 150];
        // The point is (296, 174), 20 px inside the panel's right edge and 150 px below its top.
        Assert.True(panel.R > 230 && panel.G > 225 && panel.B > 210, $"no UI panel at the phone's top-right corner: {panel}");
        // At y = 12 this point lies above the popup, which starts at 24. The second run reads the
        // same point, so this is also the picture without the overlay.
        var sky = png[30, 12];
        Assert.True(sky.B > sky.R, $"the sky is not above the popup: {sky}");

        // F3 and F12 from a script: the debug overlay's panel over the sky, and a screenshot of its own.
        string script = Path.Combine(t.Home, "keys.jsonl");
        // Both keys have to be played within the run's 20 frames, as the overlay and the extra
        // screenshot are looked for afterwards.
        File.WriteAllText(script, "{\"t\": 0.05, \"key\": \"F3\"}\n{\"t\": 0.1, \"key\": \"F12\"}\n");
        string keyed = Path.Combine(t.Home, "keys.png");
        (code, _, error) = WineryProcess.RunWindow(t.Home, "--verbose", "--phone", "--scene", WineryProcess.Fixture("demo.json"), "--input", script, "--frames", "20", "--screenshot", keyed);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        var overlay = PngImage.Read(keyed)[30, 12];
        Assert.True(overlay.R > 240 && overlay.R > overlay.B + 8, $"no debug overlay at (30, 12): {overlay}");
        // The --screenshot file goes to the home folder itself, so the only picture here is the
        // one F12 took.
        string f12 = Assert.Single(Directory.GetFiles(Path.Combine(t.Home, "data", "winery", "screenshots"), "*.png"));
        Assert.Contains("Screenshot saved to " + f12, error, StringComparison.Ordinal);
        Assert.Equal((340, 736), (PngImage.Read(f12).Width, PngImage.Read(f12).Height));
    }

    /// <summary>
    /// Height is the limit in the first three rows and width in the last: 600 - 64 = 536 wide, and
    /// 536 * 2340 / 1080 = 1161.3 gives 1161 high.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 800, 340, 736)]
    [InlineData(0, 0, 1920, 1080, 469, 1016)]
    [InlineData(1920, 28, 2560, 1412, 622, 1348)]
    [InlineData(0, 0, 600, 3000, 536, 1161)]
    public void The_phone_window_is_as_large_as_fits_the_work_area_less_its_margins_and_centred_in_it(int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        var area = new ScreenArea(x, y, width, height);
        var window = PhoneWindow.Fit(area);

        Assert.Equal((windowWidth, windowHeight), (window.Width, window.Height));
        // The phone's shape to within a pixel's rounding, and one side against the margins.
        Assert.InRange(window.Width * (double)PhoneWindow.PhoneHeight / PhoneWindow.PhoneWidth - window.Height, -1.1, 1.1);
        Assert.True(window.Width == width - 2 * PhoneWindow.Margin || window.Height == height - 2 * PhoneWindow.Margin);
        // The intersection equals the window only when the window lies wholly inside the work
        // area.
        Assert.Equal(area.Intersect(window), window);
        // Left gap less right gap. An odd remainder cannot be halved: 1920 - 469 = 1451 leaves 725
        // and 726, so a difference of one pixel is allowed.
        Assert.InRange(window.X - x - (x + width - window.X - window.Width), -1, 1);
        Assert.InRange(window.Y - y - (y + height - window.Y - window.Height), -1, 1);
    }

    /// <summary>
    /// In the second row the area runs from -100 to 3840 and is cut to 0 to 1920. The third starts
    /// at 1920, just where the monitor ends, so they touch without overlapping.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1040, 0, 0, 1920, 1040)]
    [InlineData(-100, 30, 3940, 1050, 0, 30, 1920, 1050)]
    [InlineData(1920, 0, 1920, 1080, 0, 0, 0, 0)]
    public void A_work_area_is_cut_to_the_monitor(int x, int y, int width, int height, int cutX, int cutY, int cutWidth, int cutHeight)
    {
        var monitor = new ScreenArea(0, 0, 1920, 1080);
        // A cut width of 0 in a row stands for no overlap, for which Intersect returns null and
        // not an empty area.
        ScreenArea? expected = cutWidth > 0 ? new ScreenArea(cutX, cutY, cutWidth, cutHeight) : null;
        Assert.Equal(expected, new ScreenArea(x, y, width, height).Intersect(monitor));
    }
}
