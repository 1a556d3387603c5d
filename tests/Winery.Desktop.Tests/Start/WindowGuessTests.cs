using Winery.Desktop.Cli;

namespace Winery.Desktop.Tests.Start;

/// <summary>
/// The guess that starts the display's checks before the command line is read: it must say "may"
/// for every command line that opens a window (or the window loses its head start) and "no" for
/// those that plainly open none (or they wait for a probe they never use).
/// </summary>
public sealed class WindowGuessTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--frames 60 --screenshot shot.png")]
    [InlineData("--phone --fps 0")]
    [InlineData("--scene content/scenes/plant.json --seed 7 --verbose")]
    [InlineData("--headless")]
    [InlineData("--headless --seconds 5 --seed 3")]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--version")]
    [InlineData("[suggest:3] --fr")]
    public void It_agrees_with_the_parser_on_whether_a_window_opens(string line)
    {
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var parsed = CommandLine.Parse(args);
        Assert.NotNull(parsed.Options);
        Assert.Equal(parsed.Options.Mode == HostMode.Window, WindowGuess.MayOpenWindow(args));
    }

    [Fact]
    public void Every_name_of_help_and_version_is_known_to_open_no_window()
    {
        foreach (var name in CommandLine.OptionNames)
        {
            if (CommandLine.Parse(new[] { name }).Options?.Mode is HostMode.Help or HostMode.Version)
                Assert.False(WindowGuess.MayOpenWindow(new[] { name }), name);
        }
    }
}
