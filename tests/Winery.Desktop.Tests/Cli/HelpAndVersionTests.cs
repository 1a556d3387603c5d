/*
 * Checks what the command line tells a user who asks for help, the version or shell completions.
 * The help text is compared both ways with the option names the parser accepts, so neither can
 * change alone. The other tests run Program.Run inside a TestEnvironment, which captures standard
 * output and standard error, and compare the exit code and the text written.
 */
using System.Text.RegularExpressions;
using Winery.Desktop.Cli;

namespace Winery.Desktop.Tests.Cli;

public sealed partial class HelpAndVersionTests
{
    [Fact]
    public void The_help_lists_every_option_in_one_block_and_the_keys_after_it()
    {
        var lines = CommandLine.HelpText.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int options = lines.IndexOf("Options:");
        int keys = lines.FindIndex(l => l.StartsWith("Keys:", StringComparison.Ordinal));
        Assert.True(options >= 0 && keys > options, CommandLine.HelpText);

        // An option's own line starts two spaces in; its description's later lines start further in.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int lastOption = -1;
        for (int i = 0; i < lines.Count; i++)
        {
            var m = OptionLine().Match(lines[i]);
            if (!m.Success) continue;
            lastOption = i;
            foreach (var name in m.Groups["names"].Value.Split(", ")) listed.Add(name);
        }
        // The last match must come before "Keys:", so an option-like line among the keys fails
        // here.
        Assert.True(lastOption > options && lastOption < keys, "an option is listed outside the Options block");
        // The names the parser takes that are its own conventions, not ours to list.
        var conventions = new[] { "-?", "/?", "/h" };
        // This direction catches an option that is parsed but missing from the help; the next
        // catches one that is listed but not parsed.
        Assert.Empty(CommandLine.OptionNames.Except(conventions).Except(listed));
        Assert.Empty(listed.Except(CommandLine.OptionNames));
        Assert.All(lines, l => Assert.True(l.Length <= 100, $"a help line is wider than 100 columns: {l}"));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void The_help_is_printed_on_standard_output_and_nothing_runs(string args)
    {
        using var t = new TestEnvironment();
        Assert.Equal(ExitCodes.Ok, Program.Run(args.Split(' '), t.Env));
        Assert.Equal(CommandLine.HelpText + Environment.NewLine, t.Out.ToString());
        Assert.Equal("", t.Error.ToString());
    }

    [Fact]
    public void The_version_names_the_build_and_its_commit()
    {
        using var t = new TestEnvironment();
        Assert.Equal(ExitCodes.Ok, Program.Run(new[] { "--version" }, t.Env));
        Assert.Matches(@"^winery \d+\.\d+\.\d+ \((commit [0-9a-f]{7,12}|commit unknown)\)\r?\n$", t.Out.ToString());
        Assert.Equal("", t.Error.ToString());
    }

    /// <summary>
    /// The commit is what follows the plus sign, cut to 12 characters: the 40-digit hash becomes
    /// "942d29324317", while the shorter "abc1234" stays whole. Nothing after the plus sign gives
    /// null, just as having no plus sign does.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+942d29324317e0da0dc2970abfea7171979e4bf2", "1.0.0", "942d29324317")]
    [InlineData("1.2.3+abc1234", "1.2.3", "abc1234")]
    [InlineData("1.0.0", "1.0.0", null)]
    [InlineData("1.0.0+", "1.0.0", null)]
    public void The_commit_is_read_from_the_informational_version_a_build_outside_git_has_none(string informational, string version, string? commit)
    {
        Assert.Equal((version, commit), BuildInfo.Split(informational));
    }

    [Fact]
    public void The_shell_s_completion_request_is_answered_with_the_options_that_fit()
    {
        using var t = new TestEnvironment();
        Assert.Equal(ExitCodes.Ok, Program.Run(new[] { "[suggest]", "--he" }, t.Env));
        // The order is part of the expectation. "--he" fits exactly these three names.
        Assert.Equal(new[] { "--headless", "--height", "--help" }, t.Out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    /// <summary>
    /// Two spaces, one or more names joined by ", ", optional capitalised value names, then at
    /// least two spaces or the line's end. "  -h, --help   text" would give names "-h, --help",
    /// which the test splits on ", ".
    /// </summary>
    [GeneratedRegex(@"^  (?<names>-{1,2}[a-z?][a-z?-]*(, -{1,2}[a-z?][a-z?-]*)*)( [A-Z]+)*( {2,}|$)")]
    private static partial Regex OptionLine();
}
