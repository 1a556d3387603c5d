/*
 * Checks the display test on its own with made-up variables, then through Program.Run, where a
 * window run without a display must end with the usage exit code and one line on the error stream.
 */
using Winery.Desktop.Cli;
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_either_variable_set_to_something(string? display, string? wayland, bool expected)
    {
        var vars = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Blank counts as unset: the row with an empty string and a single space expects false.
        Assert.Equal(expected, DisplayCheck.HasDisplay(n => vars.GetValueOrDefault(n)));
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_2()
    {
        using var t = new TestEnvironment();
        // TestEnvironment sets neither display variable, so the result does not depend on the
        // machine having a screen.
        int code = Program.Run(new[] { "--frames", "1" }, t.Env);
        Assert.Equal(ExitCodes.Usage, code);
        var lines = t.Error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on the newline leaves a carriage return where lines end in both, hence the
        // trim.
        Assert.Equal(DisplayCheck.NoDisplayMessage(LaunchCommand.OfThisProcess(t.Env.GetVariable)), Assert.Single(lines).TrimEnd('\r'));
        Assert.Contains("xvfb-run", lines[0], StringComparison.Ordinal);
        Assert.Contains("--headless", lines[0], StringComparison.Ordinal);
        Assert.Equal("", t.Out.ToString());
    }
}
