/*
 * Runs the whole program with wrong arguments or unusable scene files and checks the exact text on
 * standard error, the exit code and, in the table-driven tests, that standard output stays empty.
 * Two tables hold the cases: CommandLines for arguments refused with the usage code, and
 * SceneFiles for file contents refused with the scene failure code. Each test that expects one
 * message passes the error text through SingleLine, which checks its form before the wording is
 * compared. Scene files are written under the environment's own home folder, so the expected
 * messages are built from that path.
 */
using Winery.Desktop.Cli;

namespace Winery.Desktop.Tests.Cli;

/// <summary>
/// What the program says when it refuses a command line or a file: one line per problem, in its
/// own words, starting with "winery:" and naming the file and line, with the exit code scripts
/// tell the cases apart by.
/// </summary>
public sealed class RefusalMessageTests
{
    // Phrases of the runtime's own messages that a player must never see.
    private static readonly string[] RuntimeWording = { "isFinalBlock", "(Parameter", "LineNumber:", "BytePositionInLine", "Expected depth", "JSON payload", "reader options" };

    /// <summary>
    /// Arguments, exit code and full message for each case. A token starting with a dash can still
    /// be a value: "--seed -1" is refused for its range, while "--scene --headless" counts as a
    /// missing value because the next token is an option. An empty value, as in "--seed=", is also
    /// a missing one. The upper limit for --seed is the largest unsigned 64-bit number.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { new[] { "--bogus" }, ExitCodes.Usage, "winery: unknown option '--bogus' (see 'winery --help')" },
        { new[] { "plant.json" }, ExitCodes.Usage, "winery: unexpected argument 'plant.json' (see 'winery --help')" },
        { new[] { "@options.txt" }, ExitCodes.Usage, "winery: unexpected argument '@options.txt' (see 'winery --help')" },
        { new[] { "--headless=yes" }, ExitCodes.Usage, "winery: --headless takes no value (see 'winery --help')" },
        { new[] { "--headless", "--headless" }, ExitCodes.Usage, "winery: --headless is given more than once (see 'winery --help')" },
        { new[] { "--seed" }, ExitCodes.Usage, "winery: --seed needs a value (see 'winery --help')" },
        { new[] { "--seed=" }, ExitCodes.Usage, "winery: --seed needs a value (see 'winery --help')" },
        { new[] { "--scene", "--headless" }, ExitCodes.Usage, "winery: --scene needs a value (see 'winery --help')" },
        { new[] { "--seed", "1", "2" }, ExitCodes.Usage, "winery: unexpected argument '2' (see 'winery --help')" },
        { new[] { "--headless", "--seed", "-1" }, ExitCodes.Usage, "winery: --seed wants a whole number from 0 to 18446744073709551615, not '-1' (see 'winery --help')" },
        { new[] { "--headless", "--seconds", "1e3" }, ExitCodes.Usage, "winery: --seconds wants a number of seconds from 0 to 86400, not '1e3' (see 'winery --help')" },
        { new[] { "--seconds", "5" }, ExitCodes.Usage, "winery: --seconds needs --headless (see 'winery --help')" },
        { new[] { "--verbose", "--quiet" }, ExitCodes.Usage, "winery: --verbose and --quiet cannot go together (see 'winery --help')" },
        { new[] { "--quiet=1" }, ExitCodes.Usage, "winery: --quiet takes no value (see 'winery --help')" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_wrong_command_line_is_one_line_and_exit_code_2(string[] args, int exitCode, string message)
    {
        // A fresh environment for each case keeps the captured output of one run out of the next.
        using var t = new TestEnvironment();
        Assert.Equal(exitCode, Program.Run(args, t.Env));
        Assert.Equal(message, SingleLine(t.Error.ToString()));
        Assert.Equal("", t.Out.ToString());
    }

    public static TheoryData<string, string> SceneFiles => new()
    {
        { "", "{file}:1: not valid JSON: the file is empty (nothing but spaces or comments)." },
        { "  \n\t\n", "{file}:1: not valid JSON: the file is empty (nothing but spaces or comments)." },
        { "// a scene is coming\n/* soon */\n", "{file}:1: not valid JSON: the file is empty (nothing but spaces or comments)." },
        { "{ \"objects\": [\n  { \"name\": \"Shelf\",\n", "{file}:3: not valid JSON: the file ends before its data is complete (an object, list, text or comment is left open); it may have been cut short." },
        { "{ \"objects\": [ { \"name\": \"Shel", "{file}:1: not valid JSON: the file ends before its data is complete (an object, list, text or comment is left open); it may have been cut short." },
        { "{ \"objects\": [\n  { \"name\": \"Shelf\", }\n] }", "{file}:2: not valid JSON: a comma before a closing '}' or ']'; the last entry of an object or list has none after it." },
        { "{ \"objects\": [\n  { \"name\" \"Shelf\" }\n] }", "{file}:2: not valid JSON: '\"' is invalid after a property name. Expected a ':'." },
        { "{ \"objects\": [] }", "{file}: the scene has no objects to play; a scene file lists them: { \"objects\": [ { \"name\": ... }, ... ] }." },
        { "{ \"maxObjects\": 10 }", "{file}: the scene has no objects to play; a scene file lists them: { \"objects\": [ { \"name\": ... }, ... ] }." },
        { "[ ]", "{file}:1: a scene file is an object: { \"objects\": [ ... ] }." },
    };

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_scene_file_that_cannot_be_played_is_one_line_naming_the_file_and_line_and_exit_code_1(string text, string expected)
    {
        using var t = new TestEnvironment();
        // The file is created in the test's home folder and passed by full path, which the message
        // must repeat unchanged.
        string scene = Path.Combine(t.Home, "scene.json");
        File.WriteAllText(scene, text);
        Assert.Equal(ExitCodes.SceneFailed, Program.Run(new[] { "--headless", "--scene", scene }, t.Env));
        string line = SingleLine(t.Error.ToString());
        // The expected text leaves out the "winery: " prefix and holds the placeholder, so both
        // are filled in here before comparing.
        Assert.Equal("winery: " + expected.Replace("{file}", scene, StringComparison.Ordinal), line);
        Assert.Equal("", t.Out.ToString());
    }

    [Fact]
    public void A_scene_file_that_is_not_there_is_named_in_one_line()
    {
        using var t = new TestEnvironment();
        // This file is never written, so the run must report the missing path itself rather than a
        // JSON problem.
        string scene = Path.Combine(t.Home, "missing.json");
        Assert.Equal(ExitCodes.SceneFailed, Program.Run(new[] { "--headless", "--scene", scene }, t.Env));
        Assert.Equal($"winery: no scene file at {scene}", SingleLine(t.Error.ToString()));
    }

    [Fact]
    public void A_scene_with_many_problems_gives_one_line_each_all_in_the_program_s_words()
    {
        using var t = new TestEnvironment();
        string scene = Path.Combine(t.Home, "scene.json");
        File.WriteAllText(scene, "{ \"objects\": [\n { \"name\": \"A\", \"colour\": 1 },\n { \"name\": \"B\", \"size\": 2 }\n] }");
        Assert.Equal(ExitCodes.SceneFailed, Program.Run(new[] { "--headless", "--scene", scene }, t.Env));
        var lines = t.Error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A lower bound, not an exact count: the test requires that reporting goes on after the
        // first problem, and leaves room for further messages.
        Assert.True(lines.Length >= 2, t.Error.ToString());
        // The colon after the path is part of the check, so every message must go on from the file
        // name.
        Assert.All(lines, l => Assert.StartsWith($"winery: {scene}:", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the only line of the error text without its line ending, after checking the prefix
    /// and that none of the RuntimeWording phrases appear. Empty output and a second line both fail
    /// at Assert.Single, so callers can compare the result directly.
    /// </summary>
    private static string SingleLine(string error)
    {
        // Splitting on '\n' alone leaves a '\r' behind on Windows, which the next line trims so
        // that the same expected text holds on every platform.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines).TrimEnd('\r');
        Assert.StartsWith("winery: ", line, StringComparison.Ordinal);
        foreach (var phrase in RuntimeWording) Assert.DoesNotContain(phrase, line, StringComparison.Ordinal);
        return line;
    }
}
