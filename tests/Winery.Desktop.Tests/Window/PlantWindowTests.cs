namespace Winery.Desktop.Tests.Window;

/// <summary>The default plant in a real (virtual) window, as a player first sees it and after a tap on the vine machine.</summary>
[Collection(WineryProcess.Collection)]
public sealed class PlantWindowTests
{
    // Inside the upgrade popup, clear of its text and buttons; plain floor when no popup is open.
    private const int PopupX = 450, PopupY = 470;

    [Fact]
    public void The_plant_draws_with_its_ui_and_a_tap_on_the_vine_machine_opens_the_upgrade_popup()
    {
        using var t = new TestEnvironment();
        string plain = Path.Combine(t.Home, "plant.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--frames", "200", "--screenshot", plain);
        Assert.True(code == 0, $"winery exited with {code}: {error}");

        var png = PngImage.Read(plain);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 300, $"the plant's screenshot has only {colours.Count} colours");
        // The top bar is a warm white panel across the screen.
        var bar = png[200, 60];
        Assert.True(bar.R > 235 && bar.G > 230 && bar.B > 220, $"no top bar at (200, 60): {bar}");
        var floor = png[PopupX, PopupY];

        // The first lines of the upgrade script: its view, and a tap on the vine machine at two seconds.
        string script = Path.Combine(t.Home, "tap.jsonl");
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "scripts", "upgrade-vine-machine.jsonl"));
        File.WriteAllLines(script, lines.Take(3));
        string tapped = Path.Combine(t.Home, "tapped.png");
        (code, _, error) = WineryProcess.RunWindow(t.Home, "--frames", "200", "--input", script, "--screenshot", tapped);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        var popup = PngImage.Read(tapped)[PopupX, PopupY];
        Assert.True(popup.R > 245 && popup.G > 238 && popup.B > 225 && popup.B > floor.B + 15, $"no popup at ({PopupX}, {PopupY}): {popup}, floor {floor}");
    }
}
