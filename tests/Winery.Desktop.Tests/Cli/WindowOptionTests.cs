/*
 * Checks how the options for the window's size, frame rate, frame count, screenshot and scripted
 * input are parsed, and which of them may be combined. Most tests call CommandLine.Parse directly,
 * which gives either Options or an Error text without starting anything. One goes through
 * Program.Run to see the same refusal as a user does, with the "winery: " prefix, the pointer to
 * the help and the usage exit code. The Bad table holds the refused combinations with their bare
 * error texts.
 */
using Winery.Desktop.Cli;

namespace Winery.Desktop.Tests.Cli;

public sealed class WindowOptionTests
{
    [Fact]
    public void Window_options_are_read_and_the_rest_keep_their_defaults()
    {
        // Both spellings are mixed on purpose: "--width 800" takes the next token and
        // "--height=600" carries its value. The zero for --fps is a real setting, no cap, and must
        // not be replaced by the default of 60.
        var o = CommandLine.Parse(new[] { "--width", "800", "--height=600", "--fullscreen", "--fps", "0", "--frames", "300", "--screenshot", "out/shot.png", "--input", "tap.jsonl" }).Options!;
        Assert.Equal(HostMode.Window, o.Mode);
        Assert.Equal((800, 600, true, 0, 300), (o.Width, o.Height, o.Fullscreen, o.Fps, o.Frames));
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("tap.jsonl", o.InputPath);

        // With no arguments, Frames and ScreenshotPath are null rather than zero or empty, so "not
        // asked for" can be told from a given value.
        var d = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((1280, 720, false, 60, (int?)null, (string?)null), (d.Width, d.Height, d.Fullscreen, d.Fps, d.Frames, d.ScreenshotPath));
    }

    [Fact]
    public void The_phone_window_goes_with_the_options_of_a_counted_scripted_run_and_the_help_lists_it()
    {
        var o = CommandLine.Parse(new[] { "--phone", "--frames", "30", "--screenshot", "phone.png", "--input", "tap.jsonl" }).Options!;
        Assert.Equal((HostMode.Window, true, 30, "phone.png", "tap.jsonl"), (o.Mode, o.Phone, o.Frames, o.ScreenshotPath, o.InputPath));
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Options!.Phone);
        // The run of spaces is matched exactly, so moving the help's description column breaks
        // this test too.
        Assert.Contains("--phone          a window of a 1080x2340 phone's shape", CommandLine.HelpText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_phone_window_with_a_size_is_refused_with_exit_code_2_and_one_line()
    {
        using var t = new TestEnvironment();
        int code = Program.Run(new[] { "--phone", "--width", "720" }, t.Env);
        Assert.Equal(ExitCodes.Usage, code);
        // Compare the --phone and --width row in Bad: the parser supplies the middle of this text,
        // and the program adds the prefix and the hint around it.
        Assert.Equal("winery: --phone gives the window its size and shape; it cannot go with --width (see 'winery --help')", t.Error.ToString().TrimEnd());
    }

    [Fact]
    public void Headless_runs_take_a_scripted_input_too()
    {
        // --input is accepted in both modes, unlike --frames and --fps, which a headless run
        // refuses.
        var o = CommandLine.Parse(new[] { "--headless", "--input", "tap.jsonl" }).Options!;
        Assert.Equal((HostMode.Headless, "tap.jsonl"), (o.Mode, o.InputPath));
    }

    [Fact]
    public void Headless_runs_take_a_screen_size_with_the_windows_limits_and_messages()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--width=720", "--height", "1280" }).Options!;
        Assert.Equal((HostMode.Headless, 720, 1280), (o.Mode, o.Width, o.Height));
        // A headless run without a size gets the same 1280 by 720 as the window does.
        var d = CommandLine.Parse(new[] { "--headless" }).Options!;
        Assert.Equal((1280, 720), (d.Width, d.Height));

        Assert.Equal("--width wants a size in pixels from 64 to 16384, not '20000'", CommandLine.Parse(new[] { "--headless", "--width", "20000" }).Error);
        // The repeat is found although another option stands between the two, and although both
        // values are valid sizes.
        Assert.Equal("--height is given more than once", CommandLine.Parse(new[] { "--height", "600", "--headless", "--height", "700" }).Error);
        // The accepted --width does not hide the refused --fps that follows it.
        Assert.Equal("--fps is for the window; a headless run has none", CommandLine.Parse(new[] { "--headless", "--width", "800", "--fps", "30" }).Error);
    }

    /// <summary>
    /// Each row gives arguments and the one error expected. Conflicts are refused in either order:
    /// "--phone --width 800" and "--height=600 --phone" both blame the size option. Range limits
    /// are probed from just outside where that is simple, such as 0 for --frames, whose smallest
    /// value is 1 and largest the greatest 32-bit integer.
    /// </summary>
    public static TheoryData<string[], string> Bad => new()
    {
        { new[] { "--width", "10" }, "--width wants a size in pixels from 64 to 16384, not '10'" },
        { new[] { "--height", "abc" }, "--height wants a size in pixels from 64 to 16384, not 'abc'" },
        { new[] { "--fps", "-1" }, "--fps wants a frame rate (0 for no cap) from 0 to 1000, not '-1'" },
        { new[] { "--frames", "0" }, "--frames wants a number of frames from 1 to 2147483647, not '0'" },
        { new[] { "--frames", "2", "--frames", "3" }, "--frames is given more than once" },
        { new[] { "--screenshot", "shot.jpg" }, "--screenshot wants a .png file name, not 'shot.jpg'" },
        { new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames (the screenshot is of the last frame)" },
        { new[] { "--screenshot" }, "--screenshot needs a value" },
        { new[] { "--fullscreen=yes" }, "--fullscreen takes no value" },
        { new[] { "--headless", "--frames", "10" }, "--frames is for the window; a headless run has none" },
        { new[] { "--fullscreen", "--headless" }, "--fullscreen is for the window; a headless run has none" },
        { new[] { "--phone", "--width", "800" }, "--phone gives the window its size and shape; it cannot go with --width" },
        { new[] { "--height=600", "--phone" }, "--phone gives the window its size and shape; it cannot go with --height" },
        { new[] { "--phone", "--fullscreen" }, "--phone gives the window its size and shape; it cannot go with --fullscreen" },
        { new[] { "--phone", "--phone" }, "--phone is given more than once" },
        { new[] { "--phone=yes" }, "--phone takes no value" },
        { new[] { "--headless", "--phone" }, "--phone is for the window; a headless run has none" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Wrong_window_options_are_one_line_of_explanation(string[] args, string error)
    {
        var parsed = CommandLine.Parse(args);
        // Options must be null on a refusal, so a caller cannot go on with half-read settings.
        Assert.Null(parsed.Options);
        Assert.Equal(error, parsed.Error);
    }
}
