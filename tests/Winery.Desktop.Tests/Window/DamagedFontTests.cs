/*
 * Runs the game in a window while fontconfig's answer is a broken font, and checks that it exits
 * with 0, reports the font once and still saves its screenshot. A real font is found first, a
 * damaged copy goes into the temporary home, and a script named fc-match hands that copy's path to
 * the game.
 */
namespace Winery.Desktop.Tests.Window;

/// <summary>A damaged font that fontconfig names costs the UI its font, never the game.</summary>
[Collection(WineryProcess.Collection)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DamagedFontTests
{
    [Theory]
    [InlineData("cut")]
    [InlineData("random")]
    public void The_ui_falls_back_to_the_built_in_font_after_one_line(string damage)
    {
        using var t = new TestEnvironment();
        byte[] real = File.ReadAllBytes(Winery.Desktop.Drawing.UiFont.FindWithFontconfig(Winery.Desktop.Drawing.UiFont.Family)!);
        // The random case draws 200,000 bytes from the real file with a fixed seed, so each run
        // tests the same damage.
        byte[] bytes = damage == "cut" ? real[..(real.Length / 2)] : new Random(3).GetItems(real, 200_000);
        // These four bytes are the version that opens a TrueType file, so the random file cannot
        // be refused by its first bytes alone.
        if (damage == "random") { bytes[0] = 0; bytes[1] = 1; bytes[2] = 0; bytes[3] = 0; }
        string font = Path.Combine(t.Home, "Broken.ttf");
        File.WriteAllBytes(font, bytes);
        // A stand-in fc-match first on the PATH names the damaged file.
        string bin = Directory.CreateDirectory(Path.Combine(t.Home, "bin")).FullName;
        string fcMatch = Path.Combine(bin, "fc-match");
        File.WriteAllText(fcMatch, $"#!/bin/sh\nprintf '%s' '{font}'\n");
        // Without the execute bit the PATH search would pass over the script and find the system's
        // fc-match.
        File.SetUnixFileMode(fcMatch, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        string shot = Path.Combine(t.Home, "plain.png");
        var (code, _, error) = WineryProcess.RunWindowWith(new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") }, t.Home,
            "--scene", WineryProcess.Fixture("demo.json"), "--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, $"winery exited with {code}: {error}");
        Assert.Single(error.Split('\n'), l => l.Contains($"The font {font} is damaged", StringComparison.Ordinal) && l.Contains("the UI uses the built-in font", StringComparison.Ordinal));
        Assert.True(File.Exists(shot));
    }
}
