/*
 * Drives the real window with xdotool and checks that the clicks, keys, wheel and drag reach the
 * game. Targets first runs the game headless to learn where to click, then each test starts an
 * XdotoolSession with a fixed number of frames, sends its input and calls Finish. The report,
 * recording and sound are read only after that, when the program has ended. The second test also
 * feeds the recording to a headless run and compares the two reports field by field.
 */
using System.Text.Json.Nodes;
using Winery.Desktop.Tests.Audio;
using Winery.Desktop.Tests.Headless;

namespace Winery.Desktop.Tests.Window;

/// <summary>
/// The window's real input path: xdotool sends mouse and key events through a virtual X server,
/// the graphics library's event handling passes them on, and the outcome is read from the run's
/// <c>--report</c>, its recording and its files. The places to click come from a headless report.
/// </summary>
[Collection(WineryProcess.Collection)]
public sealed class RealInputTests
{
    /// <summary>The vine machine's screen point, and the upgrade button's centre once its popup is open, in the 1280 x 720 view.</summary>
    private static ((float X, float Y) Machine, (float X, float Y) Upgrade) Targets()
    {
        // Two runs are needed: the upgrade button's place is read with the popup open, and opening
        // it takes a click on the machine's point from the first run.
        using var harness = new HeadlessHarness();
        var first = harness.Report("--headless", "--seconds", "0.5");
        var machine = first["equipment"]!.AsArray().Single(e => (string)e!["name"]! == "VineMachine")!["screen"]!.AsArray();
        var at = ((float)machine[0]!, (float)machine[1]!);
        string script = Path.Combine(harness.Home, "open.jsonl");
        // Press and release both fall within the 0.5 s run, so the popup is open when the report
        // is written. Doubled braces are literal ones in an interpolated string.
        File.WriteAllText(script, $"{{\"t\": 0.2, \"down\": [{at.Item1}, {at.Item2}]}}\n{{\"t\": 0.3, \"up\": [{at.Item1}, {at.Item2}]}}\n");
        var open = harness.Report("--headless", "--seconds", "0.5", "--input", script);
        var rect = open["ui"]!["buttons"]!.AsArray().Single(b => (string)b!["name"]! == "Upgrade")!["rect"]!.AsArray();
        // The rect is x, y, width, height: [100, 200, 80, 40] has its centre at (140, 220).
        return (at, ((float)rect[0]! + (float)rect[2]! / 2, (float)rect[1]! + (float)rect[3]! / 2));
    }

    private static JsonObject Machine(JsonObject report, string name) =>
        report["equipment"]!.AsArray().Single(e => (string)e!["name"]! == name)!.AsObject();

    private static string[] Popups(JsonObject report) => report["ui"]!["popups"]!.AsArray().Select(p => (string)p!).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_the_vine_machine_opens_its_popup_and_one_on_the_upgrade_button_upgrades_it_however_quick(bool slow)
    {
        var (machine, upgrade) = Targets();
        using var t = new TestEnvironment();
        string report = Path.Combine(t.Home, "report.json");
        using (var session = XdotoolSession.Start(t.Home, "--frames", "240", "--report", report))
        {
            foreach (var (x, y) in new[] { machine, upgrade })
            {
                // The pause before each click gives the window time to start, and then the popup
                // time to open, since the second click needs the button to be there.
                Thread.Sleep(400);
                if (slow)
                {
                    session.Xdotool("mousemove", "--window", session.Window, XdotoolSession.Px(x), XdotoolSession.Px(y));
                    session.Xdotool("mousedown", "1");
                    // Holding the button for 100 ms spreads press and release over separate
                    // frames, the opposite of the quick case below.
                    Thread.Sleep(100);
                    session.Xdotool("mouseup", "1");
                }
                else
                {
                    // Down and up together, between two frames: the click the window used to lose.
                    session.Click(x, y);
                }
            }
            var (code, _) = session.Finish();
            Assert.True(code == 0, $"winery exited with {code}: {session.Errors}");
        }
        var result = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // The popup shows that the first click landed, level 2 that the second one did.
        Assert.Contains("UpgradePopup", Popups(result));
        Assert.Equal(2, (int)Machine(result, "VineMachine")["level"]!);
    }

    [Fact]
    public void A_session_driven_by_xdotool_is_recorded_and_its_headless_replay_reports_the_same_game()
    {
        var (machine, upgrade) = Targets();
        using var t = new TestEnvironment();
        string report = Path.Combine(t.Home, "window.json");
        string recording = Path.Combine(t.Home, "session.jsonl");
        string sound = Path.Combine(t.Home, "window.wav");
        using (var session = XdotoolSession.Start(t.Home, "--frames", "420", "--report", report, "--record", recording, "--audio-out", sound))
        {
            string w = session.Window;
            Thread.Sleep(300);
            session.Click(machine.X, machine.Y);
            Thread.Sleep(300);
            session.Click(upgrade.X, upgrade.Y);
            Thread.Sleep(300);
            // Escape comes after the upgrade click, which needs the popup open; the report must
            // then list no UpgradePopup while the level stays at 2.
            session.Xdotool("key", "--window", w, "Escape");
            session.Xdotool("key", "--window", w, "F3");
            session.Xdotool("key", "--window", w, "F12");
            // Three notches away from the user over the floor, then a drag across it.
            session.Xdotool("mousemove", "--window", w, "640", "420", "click", "--repeat", "3", "--delay", "30", "4");
            session.Xdotool("mousedown", "1");
            // Seven moves from 620 down to 500 with the button held, so the drag arrives as a
            // series of motions and not as one jump.
            for (int x = 620; x >= 500; x -= 20) session.Xdotool("mousemove", "--window", w, x.ToString(System.Globalization.CultureInfo.InvariantCulture), "420");
            session.Xdotool("mouseup", "1");
            var (code, _) = session.Finish();
            Assert.True(code == 0, $"winery exited with {code}: {session.Errors}");
        }

        var window = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(2, (int)Machine(window, "VineMachine")["level"]!);
        Assert.DoesNotContain("UpgradePopup", Popups(window));
        // No --screenshot option is given, so the one PNG expected in the data folder comes from
        // the keys sent during the session.
        Assert.Single(Directory.GetFiles(Path.Combine(t.Home, "data", "winery", "screenshots"), "*.png"));
        var lines = File.ReadAllLines(recording);
        // The recording holds one step line per frame, so their count must equal the report's
        // frame count.
        Assert.Equal(window["frames"]!.GetValue<long>(), lines.Count(l => l.Contains("\"step\"", StringComparison.Ordinal)));
        foreach (var expected in new[] { "\"key\": \"Escape\"", "\"key\": \"F3\"", "\"key\": \"F12\"", "\"wheel\": " })
            Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // Two clicks and the start of the drag make three presses; wheel notches must not be
        // recorded as presses.
        Assert.Equal(3, lines.Count(l => l.Contains("\"down\"", StringComparison.Ordinal)));

        using var harness = new HeadlessHarness();
        // The recording alone drives this run, so input or step times missing from it would show
        // up as a difference in the fields below.
        var replay = harness.Report("--headless", "--input", recording);
        foreach (var field in new[] { "frames", "gameSeconds", "items", "productionRuns", "conversions", "deliveries", "equipment", "ui" })
            Assert.True(JsonNode.DeepEquals(window[field], replay[field]), $"{field}: window {window[field]?.ToJsonString()}, replay {replay[field]?.ToJsonString()}");

        // The window's sound, without a sound card: the device's rate, in step with the game, the track heard.
        var wav = WavFile.Read(sound);
        Assert.Equal((48000, 2, 16), (wav.Rate, wav.Channels, wav.Bits));
        double played = lines.Where(l => l.Contains("\"step\"", StringComparison.Ordinal))
            .Sum(l => (double)JsonNode.Parse(l)!["step"]!.GetValue<float>());
        // The sound must last as long as the recorded steps, within one sample frame: steps adding
        // up to 7 s call for 335999 to 336001 frames.
        Assert.InRange(wav.Frames, (int)(played * 48000) - 1, (int)(played * 48000) + 1);
        Assert.True(wav.Rms(1.0, 2.0) > 0.01, $"the music's RMS over 1-2 s is {wav.Rms(1.0, 2.0):0.#####}");
    }
}
