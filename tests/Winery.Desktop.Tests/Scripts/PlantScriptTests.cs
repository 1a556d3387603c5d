/*
 * Plays content scripts in two ways: on a Runtime from GameKeysTests.Plant that the test steps
 * frame by frame, and as whole headless runs through HeadlessHarness, judged by their JSON report.
 * One further test plays nothing and only checks each script's view line against its file name.
 */
using Core.Production.Equipments;
using Winery.Desktop.Tests.Headless;
using Winery.Engine.Input;
using static Winery.Desktop.Tests.Scripts.GameKeysTests;

namespace Winery.Desktop.Tests.Scripts;

/// <summary>The scripts under content/scripts played on the real plant.</summary>
public sealed class PlantScriptTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// All three sizes are 16:9, at half, equal and double the scale of 1280 x 720.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_landscape_upgrade_script_upgrades_the_vine_machine_twice_on_a_smaller_or_larger_screen(int width, int height)
    {
        var rt = Plant(width, height);
        var script = ScriptedInput.Load(ContentScript("upgrade-vine-machine.jsonl"));
        // Runs on for 0.2 s, about 12 frames, past the last event, so that what it sets off can
        // happen before the level is read.
        while (!script.Finished || rt.Time.UnscaledTimeAsDouble < script.LastTime + 0.2)
        {
            script.SubmitNext(rt, Step);
            rt.Step(Step);
        }

        var vine = EquipmentReport.Collect(rt).Single(e => e.Name == "VineMachine");
        Assert.Equal(3, vine.Level);
    }

    [Fact]
    public void Every_content_script_loads_and_declares_its_view_on_its_first_line()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "scripts"), "*.jsonl");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var script = ScriptedInput.Load(file);
            Assert.True(script.Count > 0, file);
            Assert.StartsWith("{\"view\":", File.ReadLines(file).First(), StringComparison.Ordinal);
            bool portrait = Path.GetFileNameWithoutExtension(file).EndsWith("-portrait", StringComparison.Ordinal);
            // The > binds tighter than the ==, so this compares portrait with (height > width): a
            // -portrait file must be taller than wide, and any other must not be.
            Assert.True(portrait == script.ViewHeight > script.ViewWidth, $"{file} has a {script.ViewWidth} x {script.ViewHeight} view");
        }
    }

    [Fact]
    public void Esc_in_a_headless_script_closes_the_popup_its_tap_opened()
    {
        using var harness = new HeadlessHarness();
        var tap = File.ReadLines(ContentScript("upgrade-vine-machine.jsonl")).Take(3).ToList();
        string tapOnly = Path.Combine(harness.Home, "tap.jsonl");
        File.WriteAllLines(tapOnly, tap);
        string tapThenEsc = Path.Combine(harness.Home, "esc.jsonl");
        File.WriteAllLines(tapThenEsc, tap.Append("{\"t\": 3.0, \"key\": \"Escape\"}"));

        // The run ends at 3.5 s, half a second after the Esc at 3.0.
        string[] Popups(string script) => harness.Report("--headless", "--seconds", "3.5", "--input", script)["ui"]!["popups"]!
            .AsArray().Select(p => (string)p!).ToArray();

        // The control run: unless the tap alone leaves the popup open, its absence after Esc would
        // prove nothing.
        Assert.Contains("UpgradePopup", Popups(tapOnly));
        Assert.DoesNotContain("UpgradePopup", Popups(tapThenEsc));
    }

    [Fact]
    public void The_portrait_script_at_720_by_1280_takes_the_vine_machine_to_its_maximum_where_a_further_press_upgrades_nothing()
    {
        using var harness = new HeadlessHarness();
        // Two upgrades to level 3, then a press at the maximum long after the last "Upgraded!" went.
        var report = harness.Report("--headless", "--width", "720", "--height", "1280", "--seconds", "8.5",
            "--input", ContentScript("upgrade-vine-machine-portrait.jsonl"));

        var vine = report["equipment"]!.AsArray().Single(e => (string)e!["name"]! == "VineMachine")!;
        Assert.Equal(3, (int)vine["level"]!);
        Assert.Equal(3, (int)vine["maxLevel"]!);
        var texts = report["ui"]!["texts"]!.AsArray().Select(t => (string)t!).ToArray();
        Assert.Contains("Max level", texts);
        // The popup is checked to be still open below, so the text is not missing merely because
        // the popup closed.
        Assert.DoesNotContain("Upgraded!", texts);
        Assert.Contains("UpgradePopup", report["ui"]!["popups"]!.AsArray().Select(p => (string)p!));
    }
}
