/*
 * Checks the layout in the report's "ui" section: which elements are shown, and that they stay on
 * the screen without covering each other. One test uses a ready script at the default screen size.
 * The other plays each size twice, since the first report tells where the vine machine appears and
 * the second run taps there. Both pass their result to AssertLaidOut, which applies the geometric
 * rules.
 */
using System.Text.Json.Nodes;

namespace Winery.Desktop.Tests.Headless;

public class UiReportTests
{
    /// <summary>
    /// Turns a node into its name and its rect, given as x, y, width and height in pixels from the
    /// top left.
    /// </summary>
    private static (string Name, float[] Rect) Named(JsonNode? node) =>
        (node!["name"]!.GetValue<string>(), node["rect"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray());

    [Fact]
    public void The_ui_section_gives_every_shown_element_s_rect_inside_the_screen_and_only_nested_ones_overlap()
    {
        using var harness = new HeadlessHarness();
        string script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "upgrade-vine-machine.jsonl");
        // The run stops at 4.5 seconds, while the "Upgraded!" text is still on show; a longer run
        // could end after it has gone.
        var ui = harness.Report("--headless", "--seconds", "4.5", "--input", script)["ui"]!;
        var elements = ui["elements"]!.AsArray().Select(Named).ToArray();
        var buttons = ui["buttons"]!.AsArray().Select(Named).ToArray();

        // The bar, its controls and the popup with the "Upgraded!" of the second press.
        foreach (var name in new[] { "GamePopup", "GamePopup/Shipped/Count", "GamePopup/Time/PausePlay/Pause/Text", "UpgradePopup", "UpgradePopup/Upgrade", "UpgradedTextSpot/Upgraded text" })
            Assert.Contains(name, elements.Select(e => e.Name));
        // Each button is an element too, at the same rect, named by its path.
        Assert.All(buttons, b => Assert.Contains(elements, e => e.Name.EndsWith("/" + b.Name, StringComparison.Ordinal) && e.Rect.SequenceEqual(b.Rect)));

        // No size was given on the command line, so these are the default screen's measures.
        AssertLaidOut(ui, 1280, 720);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    [InlineData(800, 1200)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void On_any_screen_every_shown_element_lies_inside_it_and_none_overlaps_another_with_the_popup_open_or_not(int width, int height)
    {
        using var harness = new HeadlessHarness();
        string[] size = { "--width", width.ToString(), "--height", height.ToString() };
        var first = harness.Report([.. size, "--headless", "--seconds", "1"]);
        // The layout is checked here without the popup, and once more below with it open.
        AssertLaidOut(first["ui"]!, width, height);

        // A tap where this screen's view shows the vine machine opens its popup.
        var vine = first["equipment"]!.AsArray().Single(e => (string)e!["name"]! == "VineMachine")!["screen"]!.AsArray();
        string tap = $"[{(float)vine[0]!}, {(float)vine[1]!}]";
        string script = Path.Combine(harness.Home, "tap.jsonl");
        // The first line states the screen the coordinates belong to. The finger goes down at 1.0
        // s and up at 1.1 s on the same spot, which makes it a tap.
        File.WriteAllLines(script, new[] { $"{{\"view\": [{width}, {height}]}}", $"{{\"t\": 1.0, \"down\": {tap}}}", $"{{\"t\": 1.1, \"up\": {tap}}}" });
        // Two seconds leave 0.9 s after the release for the popup to open and be laid out.
        var ui = harness.Report([.. size, "--headless", "--seconds", "2", "--input", script])["ui"]!;
        Assert.Contains("UpgradePopup", ui["popups"]!.AsArray().Select(p => (string)p!));
        AssertLaidOut(ui, width, height);
    }

    private static void AssertLaidOut(JsonNode ui, int width, int height)
    {
        var elements = ui["elements"]!.AsArray().Select(Named).ToArray();
        // Without elements the loops below would pass having checked nothing.
        Assert.NotEmpty(elements);
        // Right and bottom edges may pass the screen by half a pixel for rounding; left and top
        // may not be negative.
        foreach (var (name, r) in elements)
            Assert.True(r.Length == 4 && r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= width + 0.5f && r[1] + r[3] <= height + 0.5f, $"{name} [{string.Join(", ", r)}] leaves the {width} x {height} screen");
        foreach (var a in elements)
            foreach (var b in elements)
            {
                // Names are paths, so a parent's name plus "/" starts its child's name, and nested
                // elements may overlap. The slash keeps "Time" from passing as the parent of
                // "Timer". Equal names are skipped, which also covers an element met with itself.
                if (a.Name.StartsWith(b.Name + "/", StringComparison.Ordinal) || b.Name.StartsWith(a.Name + "/", StringComparison.Ordinal) || a.Name == b.Name) continue;
                // Two rects are apart when one ends before the other begins on either axis. With
                // the half pixel allowed, one ending at 100 and one starting at 99.6 still count
                // as apart.
                bool apart = a.Rect[0] + a.Rect[2] <= b.Rect[0] + 0.5f || b.Rect[0] + b.Rect[2] <= a.Rect[0] + 0.5f
                    || a.Rect[1] + a.Rect[3] <= b.Rect[1] + 0.5f || b.Rect[1] + b.Rect[3] <= a.Rect[1] + 0.5f;
                Assert.True(apart, $"{a.Name} overlaps {b.Name} on {width} x {height}");
            }
    }
}

