namespace Winery.Desktop.Tests.Window;

/// <summary>The real program in a real (virtual) window: it draws, saves its last frame and exits cleanly.</summary>
[Collection(WineryProcess.Collection)]
public sealed class WindowRunTests
{
    [Fact]
    public void Sixty_frames_of_the_demo_scene_end_in_a_screenshot_that_shows_the_scene_and_the_ui()
    {
        using var t = new TestEnvironment();
        string shot = Path.Combine(t.Home, "shot.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--verbose", "--scene", WineryProcess.Fixture("demo.json"), "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        Assert.Contains("Screenshot saved to " + shot, error, StringComparison.Ordinal);
        // Without a sound card the run says so once, in its own words, and the sound library stays quiet.
        Assert.DoesNotContain("ALSA lib", error, StringComparison.Ordinal);
        Assert.True(error.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, error);

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                colours.Add(png[x, y]);
        // A blank or single-colour frame has a handful; shapes, shading and text give hundreds.
        Assert.True(colours.Count > 200, $"the screenshot has only {colours.Count} colours");
        // The popup panel in the top right corner is the UI's warm white, drawn over the scene.
        var panel = png[1100, 190];
        Assert.True(panel.R > 230 && panel.G > 225 && panel.B > 210, $"no UI panel at (1100, 190): {panel}");
        // The floor in the middle of the picture is lit, warm and not black.
        var floor = png[640, 500];
        Assert.True(floor.R > 150 && floor.R >= floor.B, $"no lit floor at (640, 500): {floor}");
    }

    [Fact]
    public void The_window_takes_its_size_from_the_command_line_and_the_ui_follows_it()
    {
        using var t = new TestEnvironment();
        string shot = Path.Combine(t.Home, "small.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--width", "800", "--height", "600", "--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        var png = PngImage.Read(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        // The popup is anchored to the top-right corner, 24 px in: it moved with the corner.
        var panel = png[800 - 24 - 20, 24 + 150];
        Assert.True(panel.R > 230 && panel.G > 225 && panel.B > 210, $"no UI panel at the new top-right corner: {panel}");
    }

    [Fact]
    public void A_lighting_shader_that_does_not_compile_is_reported_once_and_the_game_draws_without_it()
    {
        using var t = new TestEnvironment();
        string program = WineryProcess.LinkedCopy(Path.Combine(t.Home, "app"), new Dictionary<string, string>
        {
            [Path.Combine("content", "shaders", "lit.fs")] = "#version 330\nvoid main() { this is not a shader }\n",
        });
        string shot = Path.Combine(t.Home, "unlit.png");
        var (code, _, error) = WineryProcess.RunWindowFrom(program, t.Home, new Dictionary<string, string>(), "--scene", WineryProcess.Fixture("demo.json"), "--frames", "10", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        var lines = error.Split('\n');
        Assert.Single(lines, l => l.Contains("did not compile; drawing with the built-in shader", StringComparison.Ordinal));
        // Still a picture of the scene: the floor and the shapes on it in their colours.
        var png = PngImage.Read(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 50, $"the unlit screenshot has only {colours.Count} colours");
    }

    [Fact]
    public void Without_a_truetype_font_the_ui_is_drawn_in_the_built_in_font_after_one_line_saying_so()
    {
        using var t = new TestEnvironment();
        // A fontconfig that knows no fonts answers nothing.
        string config = Path.Combine(t.Home, "fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?><fontconfig></fontconfig>");
        string shot = Path.Combine(t.Home, "plainfont.png");
        var (code, _, error) = WineryProcess.RunWindowWith(new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config }, t.Home,
            "--scene", WineryProcess.Fixture("demo.json"), "--frames", "10", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        Assert.Single(error.Split('\n'), l => l.Contains("the UI uses the built-in font", StringComparison.Ordinal));
        // The popup's title is still written: dark text pixels inside the warm panel.
        var png = PngImage.Read(shot);
        int dark = 0;
        for (int y = 40; y < 90; y++)
            for (int x = 940; x < 1230; x++)
            {
                var p = png[x, y];
                if (p.R < 120 && p.G < 120 && p.B < 120) dark++;
            }
        Assert.True(dark > 50, $"no text in the popup's title ({dark} dark pixels)");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_fails_the_run()
    {
        using var t = new TestEnvironment();
        // A plain file where the folder should be: nothing can be written under it.
        string blocker = Path.Combine(t.Home, "not-a-folder");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(blocker, "shot.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--frames", "3", "--screenshot", shot);
        Assert.Equal(3, code);
        Assert.Contains("The screenshot could not be saved to " + shot, error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void Fullscreen_is_a_borderless_window_covering_the_monitor()
    {
        using var t = new TestEnvironment();
        string shot = Path.Combine(t.Home, "full.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--fullscreen", "--frames", "10", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        // The virtual display's screen is 1280 x 800.
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 800), (png.Width, png.Height));
    }

    [Fact]
    public void A_scripted_press_on_a_button_shows_it_pressed()
    {
        using var t = new TestEnvironment();
        string script = Path.Combine(t.Home, "press.jsonl");
        File.WriteAllText(script, "{\"t\":0,\"move\":[1086,154]}\n{\"t\":0.03,\"down\":[1086,154]}\n");
        string shot = Path.Combine(t.Home, "pressed.png");
        var (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--input", script, "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        string plain = Path.Combine(t.Home, "plain.png");
        (code, _, error) = WineryProcess.RunWindow(t.Home, "--scene", WineryProcess.Fixture("demo.json"), "--frames", "10", "--screenshot", plain);
        Assert.True(code == 0, $"winery exited with {code}: {error}");

        // The button's purple is darker while pressed (its pressed tint).
        var pressed = PngImage.Read(shot)[1010, 140];
        var normal = PngImage.Read(plain)[1010, 140];
        Assert.True(pressed.R + pressed.G + pressed.B < normal.R + normal.G + normal.B - 20, $"pressed {pressed}, normal {normal}");
    }
}
