/*
 * Runs the program in-process and checks two complete outcomes: a tap script that upgrades a
 * machine, and a scene that cannot be loaded. RunHeadless builds the environment, catches both
 * output streams and hands back the exit code with the parsed report. The test object owns one
 * temporary home folder, which is deleted when it is disposed.
 */
using System.Text.Json;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Headless;

public class ScriptedUpgradeTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("winery-test-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// The home, config, state and data folders are all pointed below the temporary home, so a
    /// developer's own settings cannot influence the run.
    /// </summary>
    private (int Code, JsonElement Report, string Error) RunHeadless(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var env = new HostEnvironment
        {
            GetVariable = name => name switch
            {
                "HOME" => home,
                "XDG_CONFIG_HOME" => Path.Combine(home, "config"),
                "XDG_STATE_HOME" => Path.Combine(home, "state"),
                "XDG_DATA_HOME" => Path.Combine(home, "data"),
                _ => null,
            },
            Out = output,
            Error = error,
            ConsoleSink = new MemoryLogSink(),
            BaseDirectory = AppContext.BaseDirectory,
        };
        int code = Program.Run(args, env);
        var text = output.ToString();
        // A run that fails prints no report, and parsing empty text would throw; the report is
        // then an undefined element whose properties must not be read. Clone makes the element
        // independent of its JsonDocument.
        var report = text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return (code, report, error.ToString());
    }

    [Fact]
    public void A_script_of_taps_upgrades_the_vine_machine_twice_without_a_window()
    {
        string script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "upgrade-vine-machine.jsonl");

        var (code, report, error) = RunHeadless("--headless", "--seconds", "6", "--input", script);

        // Checked first, with the error text as message, since the report can only be read after a
        // run that succeeded.
        Assert.True(code == 0, error);
        Assert.Equal(0, report.GetProperty("errors").GetArrayLength());
        var vine = report.GetProperty("equipment").EnumerateArray().First(e => e.GetProperty("name").GetString() == "VineMachine");
        // Two upgrades from level 1 give level 3.
        Assert.Equal(3, vine.GetProperty("level").GetInt32());
        var ui = report.GetProperty("ui");
        Assert.Contains("UpgradePopup", ui.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        Assert.Contains("Level 3", ui.GetProperty("texts").EnumerateArray().Select(p => p.GetString()));
    }

    [Fact]
    public void A_broken_scene_gives_one_clear_error_and_a_failing_exit_without_a_stack_trace()
    {
        string scene = Path.Combine(home, "broken.json");
        File.WriteAllText(scene, "{ \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }");

        var (code, _, error) = RunHeadless("--headless", "--scene", scene);

        Assert.Equal(1, code);
        Assert.Contains("broken.json:1", error, StringComparison.Ordinal);
        Assert.Contains("NoSuchThing", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }
}
