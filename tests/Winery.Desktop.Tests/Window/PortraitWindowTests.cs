namespace Winery.Desktop.Tests.Window;

/// <summary>The default plant in an upright window, as on a phone held in the hand.</summary>
[Collection(WineryProcess.Collection)]
public sealed class PortraitWindowTests
{
    private static bool IsBar((byte R, byte G, byte B) c) => c.R > 235 && c.G > 230 && c.B > 220;

    [Fact]
    public void An_upright_window_shows_the_whole_top_bar_and_the_plant_across_its_width()
    {
        using var t = new TestEnvironment();
        string shot = Path.Combine(t.Home, "portrait.png");
        var (code, _, error) = WineryProcess.RunWindowOnScreen(1280, 1400, t.Home, "--width", "720", "--height", "1280", "--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");

        var png = PngImage.Read(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        // The bar's panel runs from one side of the screen to the other, all the way down its rows.
        for (int y = 16; y <= 116; y += 10)
        {
            Assert.True(IsBar(png[14, y]), $"no top bar at the left edge, (14, {y}): {png[14, y]}");
            Assert.True(IsBar(png[705, y]), $"no top bar at the right edge, (705, {y}): {png[705, y]}");
        }

        // Below the plant is the sky; across the middle of the screen the plant's floor and what
        // stands on it fill the width, bar a margin at each side.
        var sky = png[360, png.Height - 4];
        int row = png.Height / 2, plant = 0, samples = 0;
        for (int x = 0; x < png.Width; x += 4, samples++)
        {
            var c = png[x, row];
            if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) > 24) plant++;
        }
        Assert.True(plant >= samples * 9 / 10, $"the plant covers {plant} of {samples} points across the middle row (sky {sky})");
    }
}
