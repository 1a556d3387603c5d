/*
 * Feeds the program files it cannot use and checks the exit code, the empty standard output and
 * the wording of the refusal. OddFileRunTests runs the program in-process through HeadlessHarness,
 * with OddFiles making the odd file and putting a time limit on the run. It also covers broken
 * script text and unsuitable script paths. OddFileProgramTests repeats the device cases with the
 * program as a separate process, with and without --headless. A bad settings file is the
 * exception: the run goes on with defaults and succeeds.
 */
using System.Text.Json.Nodes;
using Winery.Desktop.Cli;
using Winery.Desktop.Tests.Window;

namespace Winery.Desktop.Tests.Headless;

/// <summary>
/// A device, a FIFO or a folder given as the scene, the input script or the settings file: the
/// program answers at once, with one line and the documented exit code, or plays on with defaults.
/// </summary>
public class OddFileRunTests
{
    /// <summary>
    /// A run that tried to read a FIFO or an endless device could hang, so these runs get a time
    /// limit; 30 seconds leaves ample room for a slow machine.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The shared end of the refusals. It includes the full stop, which the log check further down
    /// has to cut off.
    /// </summary>
    private const string NotRegular = "is not a regular file (a device, FIFO or folder).";

    public static TheoryData<OddFile> OddKinds() => new(OddFiles.All);

    public static TheoryData<string, OddFile> OptionsAndOddKinds() => OddFiles.With(new[] { "--scene", "--input" });

    [Theory]
    [MemberData(nameof(OptionsAndOddKinds))]
    public void An_odd_scene_or_input_script_fails_the_run_with_one_line(string option, OddFile kind)
    {
        using var harness = new HeadlessHarness();
        bool script = option == "--input";
        // The script needs the .jsonl ending, or it would be refused for its name before its kind
        // is looked at.
        string file = Path.Combine(harness.Home, script ? "odd.jsonl" : "odd.json");
        string? fifo = OddFiles.Make(file, kind);

        var (exit, output, error) = OddFiles.Within(Patience, fifo, () => harness.Run("--headless", "--seconds", "0.1", option, file));

        // A script is checked before anything starts, as a wrong option is; a scene is what the run failed to load.
        Assert.Equal(script ? ExitCodes.Usage : ExitCodes.SceneFailed, exit);
        // Standard output is where the report goes, so a refused run must leave it empty for
        // whoever parses it.
        Assert.Empty(output);
        Assert.Equal((script ? $"winery: Input script '{file}' " : $"winery: {file} ") + NotRegular + Environment.NewLine, error);
    }

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void An_odd_settings_file_is_set_aside_and_the_game_plays_with_defaults(OddFile kind)
    {
        using var harness = new HeadlessHarness();
        // The harness answers only for HOME and gives null for other variables, so settings and
        // log are looked for at these default places below the home folder.
        string settings = Path.Combine(harness.Home, ".config", "winery", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        string? fifo = OddFiles.Make(settings, kind);

        var (exit, output, error) = OddFiles.Within(Patience, fifo, () => harness.Run("--headless", "--seconds", "0.5"));

        Assert.True(exit == ExitCodes.Ok, error);
        // Half a second at 60 frames a second is 30 frames: the game played its full time despite
        // the bad file.
        Assert.Equal(30, JsonNode.Parse(output)!["frames"]!.GetValue<int>());
        Assert.True(Path.Exists(settings + ".bad"));
        string log = File.ReadAllText(Path.Combine(harness.Home, ".local", "state", "winery", "winery.log"));
        // The range [..^1] drops the full stop, because in the log the sentence goes on after a
        // semicolon.
        Assert.Single(log.Split('\n'), line => line.Contains($"Settings file {settings}: it {NotRegular[..^1]}; moved it aside", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> BrokenScripts() => new()
    {
        { "{\"t\":1,\"down\":[1,2]}\n{\"t\": x}\n", "line 2: the line is not JSON: unexpected 'x' at column 7." },
        { "{\"t\":1,\"down\":[1,2]}\n{\"t\":2,\"up\":[1,2]", "line 2: the line is not JSON: it ends before its JSON is complete." },
        { "{\"\\uDFAA\":0}\n", "line 1: the line holds text that is not valid UTF-8, or an escape of half a character (\\uD800 to \\uDFFF alone)." },
        { "\n{\"t\":1,\"\\uD800\":0}\n", "line 2: the line holds text that is not valid UTF-8, or an escape of half a character (\\uD800 to \\uDFFF alone)." },
        { "{\"t\":1,\"a\\nb\":0}\n", "line 1, field 'a\\u000Ab': is not a field of an input line (t, down, up, move, wheel, key; view on the first line)." },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_input_script_is_refused_in_one_line_naming_file_and_line(string text, string problem)
    {
        using var harness = new HeadlessHarness();
        string script = Path.Combine(harness.Home, "broken.jsonl");
        File.WriteAllText(script, text);

        var (exit, output, error) = harness.Run("--headless", "--seconds", "0.1", "--input", script);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Empty(output);
        Assert.Equal($"winery: {script}, {problem}{Environment.NewLine}", error);
    }

    /// <summary>
    /// The ending is checked before existence: the first two paths are refused for their names, and
    /// only the third, which ends in .jsonl, gets as far as being looked for.
    /// </summary>
    [Theory]
    [InlineData("/tmp", "winery: Input script '/tmp' must be a .jsonl file.")]
    [InlineData("/tmp/script.json", "winery: Input script '/tmp/script.json' must be a .jsonl file.")]
    [InlineData("/nowhere/at/all.jsonl", "winery: Input script '/nowhere/at/all.jsonl' does not exist.")]
    public void A_script_path_that_will_not_do_is_refused_in_the_games_words(string path, string line)
    {
        using var harness = new HeadlessHarness();

        var (exit, _, error) = harness.Run("--headless", "--seconds", "0.1", "--input", path);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Equal(line + Environment.NewLine, error);
    }
}

/// <summary>The built program, started as a player starts it, meets a device as its scene or input script.</summary>
[Collection(WineryProcess.Collection)]
public class OddFileProgramTests
{
    [Theory]
    [InlineData("--headless", "--scene", "/dev/zero")]
    [InlineData("--frames", "5", "--scene", "/dev/zero")]
    [InlineData("--headless", "--input", "/dev/zero")]
    public void A_device_ends_the_program_with_one_line_and_its_exit_code(params string[] args)
    {
        using var harness = new HeadlessHarness();
        // The program refuses names without ".jsonl" before it looks at the file; a link gives the device one.
        for (int i = 0; i < args.Length; i++)
        {
            // Only the script path is replaced; /dev/zero given as a scene is passed on as it
            // stands.
            if (args[i] != "--input") continue;
            args[i + 1] = Path.Combine(harness.Home, "zero.jsonl");
            File.CreateSymbolicLink(args[i + 1], "/dev/zero");
        }
        // Each case puts the file last. This must be read after the loop, so that for a script it
        // is the link's path, which the message names.
        string file = args[^1];

        var (exit, output, error) = WineryProcess.RunWindow(harness.Home, args);

        bool script = args.Contains("--input");
        Assert.Equal(script ? ExitCodes.Usage : ExitCodes.SceneFailed, exit);
        Assert.Empty(output);
        string refusal = script ? $"winery: Input script '{file}' is not a regular file (a device, FIFO or folder)." : $"winery: {file} is not a regular file (a device, FIFO or folder).";
        // Other lines may appear on the error output of the real process, so the refusal is picked
        // out by its text and must occur once.
        Assert.Equal(refusal, Assert.Single(error.Split('\n'), line => line.Contains("not a regular file", StringComparison.Ordinal)));
        // Lines of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }
}
