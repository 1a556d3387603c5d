/*
 * Checks the "view" section of headless reports: the camera, how much of the screen the floor
 * covers, and how tall items appear in pixels. A small fixture scene with a camera looking
 * straight down gives figures that can be worked out by hand. The plant, which plays when no scene
 * is named, is then held to bounds on wide and tall screens. Kind reads the figures of one item
 * kind for these tests.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Winery.Desktop.Tests.Headless;

public class ViewReportTests(ITestOutputHelper output)
{
    private static string Fixture(string file) => Path.Combine(AppContext.BaseDirectory, "Fixtures", file);

    [Fact]
    public void The_view_section_measures_floor_and_items_through_the_default_camera()
    {
        using var harness = new HeadlessHarness();
        // Straight down on a 1000 x 500 screen: 20 m by 10 m of ground, 50 pixels a metre; the floor is the right half.
        var view = harness.Report("--headless", "--seconds", "0.5", "--width", "1000", "--height", "500", "--scene", Fixture("view.json"))["view"]!;

        Assert.Equal("[1000,500]", view["screen"]!.ToJsonString());
        Assert.Equal("camera", (string?)view["source"]);
        Assert.Equal(90f, (float)view["camera"]!["pitch"]!);
        Assert.Equal(0.5, (double)view["floorCoverage"]!, 2);
        // At 50 pixels a metre the two bottles inside measure 100 and 50 pixels, and the median of
        // two is their mean, 75. The one across the edge is not counted.
        var items = view["items"]!.AsObject();
        // Two bottles inside (2 m and 1 m long on screen), one across the edge; the crate's two halves span 1 m.
        Assert.Equal((2, 75.0), Kind(items, "Bottle"));
        Assert.Equal((1, 50.0), Kind(items, "Crate"));
        // Barrel's median is read directly as well, because Kind would turn the null into NaN and
        // hide that the report says null.
        Assert.Equal((0, (double?)null), (Kind(items, "Barrel").InView, (double?)items["Barrel"]!["medianHeightPx"]));
        // Kinds with nothing in view are still listed, and the keys come in alphabetical order.
        Assert.Equal(new[] { "Barrel", "Bottle", "Box", "Crate", "EmptyCrate" }, items.Select(p => p.Key));
    }

    /// <summary>
    /// A null median becomes NaN, which fails every "at least" comparison, so a missing height
    /// cannot pass for a big enough one.
    /// </summary>
    private static (int InView, double Median) Kind(JsonObject items, string kind) =>
        ((int)items[kind]!["inView"]!, (double?)items[kind]!["medianHeightPx"] ?? double.NaN);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_plant_reports_its_framed_view_and_machines_where_that_view_shows_them(int width, int height)
    {
        using var harness = new HeadlessHarness();
        var report = harness.Report("--headless", "--seconds", "20", "--width", width.ToString(), "--height", height.ToString());
        var view = report["view"]!;

        output.WriteLine($"plant on {width}x{height}: {view.ToJsonString()}");
        // The plant's view is reported as coming from "framing", where the fixture's came from its
        // camera.
        Assert.Equal("framing", (string?)view["source"]);
        Assert.Equal($"[{width},{height}]", view["screen"]!.ToJsonString());
        Assert.InRange((double)view["floorCoverage"]!, 0.4, 1.0);
        // On a screen taller than wide the view is turned by 90 degrees.
        Assert.Equal(height > width ? -90f : 0f, (float)view["camera"]!["yaw"]!);
        Assert.Contains(view["items"]!.AsObject(), kind => (int)kind.Value!["inView"]! > 0);
        foreach (var machine in report["equipment"]!.AsArray())
        {
            var at = machine!["screen"]!.AsArray();
            // The machines' screen positions are what a script taps, so they have to lie on the
            // screen.
            Assert.InRange((float)at[0]!, 0f, width);
            Assert.InRange((float)at[1]!, 0f, height);
        }
        // The UI lays out on the same screen.
        Assert.All(report["ui"]!["buttons"]!.AsArray(), b => Assert.InRange((float)b!["rect"]![1]!, 0f, height));
    }

    [Theory]
    [InlineData(1280, 720, 0.70)]
    [InlineData(1920, 1080, 0.70)]
    [InlineData(720, 1280, 0.55)]
    [InlineData(1080, 2340, 0.55)]
    public void At_the_default_view_the_floor_fills_the_screen_and_every_kind_of_item_is_big_enough_to_read(int width, int height, double coverage)
    {
        using var harness = new HeadlessHarness();
        var view = harness.Report("--headless", "--seconds", "10", "--width", width.ToString(), "--height", height.ToString())["view"]!;

        output.WriteLine($"plant on {width}x{height}: {view.ToJsonString()}");
        // The least coverage comes with the case: 70 % on wide screens and 55 % on tall ones.
        Assert.True((double)view["floorCoverage"]! >= coverage, $"the floor covers {(double)view["floorCoverage"]!:P1} of {width}x{height}");
        // 14 px on a 1280 x 720 screen, in proportion to the shorter side elsewhere.
        double least = 14.0 * Math.Min(width, height) / 720.0;
        var items = view["items"]!.AsObject();
        foreach (var kind in new[] { "Box", "Barrel", "Bottle", "Crate", "EmptyCrate" })
        {
            var (inView, median) = Kind(items, kind);
            // Asked before the height, so that a kind out of view is reported as that and not as a
            // height of NaN.
            Assert.True(inView > 0, $"no {kind} in view on {width}x{height}");
            Assert.True(median >= least, $"{kind}s are {median:0.0} px tall on {width}x{height}, under {least:0.0}");
        }
    }
}

