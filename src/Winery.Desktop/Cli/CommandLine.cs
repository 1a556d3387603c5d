using System.Globalization;

namespace Winery.Desktop.Cli;

/// <summary>
/// Reads the <c>winery</c> command line. Options take their value as the next argument or after
/// an equals sign (<c>--seed 7</c>, <c>--seed=7</c>). Anything not understood is an error with one
/// line of explanation; nothing is guessed.
/// </summary>
internal static class CommandLine
{
    public const string HelpText =
        """
        Usage: winery [--width W] [--height H] [--fullscreen] [--fps N] [--frames N]
                      [--screenshot FILE] [--input FILE] [--seed S] [--scene FILE]
               winery --phone [--fps N] [--frames N] [--screenshot FILE] [--input FILE]
                              [--seed S] [--scene FILE]
               winery --headless [--seconds N] [--width W] [--height H] [--input FILE] [--seed S]
                                 [--scene FILE]

        Plays Winery, a small wine-making plant. With no option it opens the game's window.
        Without a display (no $DISPLAY or $WAYLAND_DISPLAY) run it under 'xvfb-run', or headless.

        Options:
          --headless       play without a window or sound, in fixed steps of 1/60 s, then print a
                           JSON report (frames, game and wall seconds, errors, frame times, items
                           per kind, the most items and scene objects at once, reservation checks,
                           the managed heap, the default view's floor coverage and item sizes) on
                           standard output; log lines go to standard error
          --seconds N      seconds of game time a headless run plays (default 60, at most 86400)
          --seed S         seed of the game's random numbers, a whole number from 0 (default 1);
                           the same seed and scene replay the same run
          --scene FILE     the scene file to play (default: content/scenes/plant.json next to the
                           program)
          --input FILE     play a scripted input file (.jsonl, one line per change: taps, drags,
                           wheel turns and keys, in the pixels of its first line's view) instead
                           of the mouse
          --width W        window width in pixels (default 1280); headless, the screen's width
          --height H       window height in pixels (default 720); headless, the screen's height
          --fullscreen     start in a borderless fullscreen window (F11 or Alt+Enter toggles it)
          --phone          a window of a 1080x2340 phone's shape held upright, as large as fits the
                           screen; not with --width, --height or --fullscreen
          --fps N          frame rate cap (default 60; 0 draws as fast as it can)
          --frames N       quit after N frames
          --screenshot F   save the last of the --frames to the PNG file F
          --screenshot-every N DIR
                           save every Nth frame as DIR/frame-00001.png, frame-00002.png, ...
          --record FILE    record the session (.jsonl: input and each frame's length) for --input
                           to replay exactly, in the window or headless
          --report FILE    write the run's JSON report to FILE (.json) when it ends; a window run
                           ends with --frames or when it is closed
          --audio-out FILE write every sample sent to the sound device to FILE (.wav, 16-bit
                           stereo at 48000 Hz), with or without a sound card, headless too

        Keys: F11 / Alt+Enter fullscreen, F12 screenshot (to $XDG_DATA_HOME/winery/screenshots),
        F3 debug overlay, Esc closes the open popup; an --input script can press them too.
          -h, --help       print this help and stop

        Exit codes: 0 done, 1 the scene could not be loaded, 2 a bad command line, a bad input
        script or no display, 3 the --screenshot could not be saved.
        Settings are kept in $XDG_CONFIG_HOME/winery/settings.json (default ~/.config/winery),
        the log in $XDG_STATE_HOME/winery/winery.log (default ~/.local/state/winery).
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false;
        double? seconds = null;
        ulong? seed = null;
        string? scene = null;
        string? input = null;
        string? screenshot = null;
        string? record = null, report = null, audioOut = null, frameFolder = null;
        int? every = null;
        int? width = null, height = null, fps = null, frames = null;
        bool fullscreen = false;
        bool phone = false;
        string? windowOption = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            switch (name)
            {
                case "-h" or "--help":
                    if (inlineValue is not null) return ParseResult.Fail($"{name} takes no value");
                    return ParseResult.Ok(new CommandLineOptions { Mode = HostMode.Help });

                case "--headless":
                    if (inlineValue is not null) return ParseResult.Fail("--headless takes no value");
                    if (headless) return Twice(name);
                    headless = true;
                    break;

                case "--seconds":
                {
                    if (seconds is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value)
                        || !double.IsFinite(value) || value > CommandLineOptions.MaxSeconds)
                        return ParseResult.Fail($"--seconds wants a number of seconds from 0 to {CommandLineOptions.MaxSeconds:0}, not '{text}'");
                    seconds = value;
                    break;
                }

                case "--seed":
                {
                    if (seed is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
                        return ParseResult.Fail($"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{text}'");
                    seed = value;
                    break;
                }

                case "--scene":
                {
                    if (scene is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    scene = text;
                    break;
                }

                case "--input":
                {
                    if (input is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    input = text;
                    break;
                }

                case "--screenshot":
                {
                    if (screenshot is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return ParseResult.Fail($"--screenshot wants a .png file name, not '{text}'");
                    screenshot = text;
                    windowOption ??= name;
                    break;
                }

                case "--record":
                case "--report":
                case "--audio-out":
                {
                    ref string? slot = ref record;
                    string ending = ".jsonl";
                    if (name == "--report") { slot = ref report; ending = ".json"; }
                    else if (name == "--audio-out") { slot = ref audioOut; ending = ".wav"; }
                    if (slot is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!text.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
                        return ParseResult.Fail($"{name} wants a {ending} file name, not '{text}'");
                    slot = text;
                    break;
                }

                case "--screenshot-every":
                {
                    if (every is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return ParseResult.Fail($"--screenshot-every wants a number of frames from 1, then a folder, not '{text}'");
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                        return ParseResult.Fail("--screenshot-every needs a folder after its number of frames");
                    every = n;
                    frameFolder = args[++i];
                    windowOption ??= name;
                    break;
                }

                case "--fullscreen":
                    if (inlineValue is not null) return ParseResult.Fail("--fullscreen takes no value");
                    if (fullscreen) return Twice(name);
                    fullscreen = true;
                    windowOption ??= name;
                    break;

                case "--phone":
                    if (inlineValue is not null) return ParseResult.Fail("--phone takes no value");
                    if (phone) return Twice(name);
                    phone = true;
                    windowOption ??= name;
                    break;

                case "--width":
                case "--height":
                case "--fps":
                case "--frames":
                {
                    ref int? slot = ref width;
                    int min = CommandLineOptions.MinSide, max = CommandLineOptions.MaxSide;
                    string what = "a size in pixels";
                    if (name == "--height") slot = ref height;
                    else if (name == "--fps") { slot = ref fps; min = 0; max = CommandLineOptions.MaxFps; what = "a frame rate (0 for no cap)"; }
                    else if (name == "--frames") { slot = ref frames; min = 1; max = int.MaxValue; what = "a number of frames"; }
                    if (slot is not null) return Twice(name);
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out var error)) return ParseResult.Fail(error);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
                        return ParseResult.Fail($"{name} wants {what} from {min} to {max}, not '{text}'");
                    slot = value;
                    // A headless run has a screen too, of this size, so that layouts and the view can be checked without a window.
                    if (name is "--fps" or "--frames") windowOption ??= name;
                    break;
                }

                default:
                    return ParseResult.Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        // A window plays in real time until it is closed; a length only makes sense headless.
        if (seconds is not null && !headless) return ParseResult.Fail("--seconds needs --headless");
        if (headless && windowOption is not null) return ParseResult.Fail($"{windowOption} is for the window; a headless run has none");
        if (phone)
        {
            string? sized = width is not null ? "--width" : height is not null ? "--height" : fullscreen ? "--fullscreen" : null;
            if (sized is not null) return ParseResult.Fail($"--phone gives the window its size and shape; it cannot go with {sized}");
        }
        // The screenshot is of the last frame of a counted run; a run closed by hand has no frame left to save.
        if (screenshot is not null && frames is null) return ParseResult.Fail("--screenshot needs --frames (the screenshot is of the last frame)");

        return ParseResult.Ok(new CommandLineOptions
        {
            Mode = headless ? HostMode.Headless : HostMode.Window,
            Seconds = seconds ?? CommandLineOptions.DefaultSeconds,
            Seed = seed ?? 1,
            ScenePath = scene,
            InputPath = input,
            Width = width ?? CommandLineOptions.DefaultWidth,
            Height = height ?? CommandLineOptions.DefaultHeight,
            Fullscreen = fullscreen,
            Phone = phone,
            Fps = fps ?? CommandLineOptions.DefaultFps,
            Frames = frames,
            ScreenshotPath = screenshot,
            SecondsGiven = seconds is not null,
            RecordPath = record,
            ReportPath = report,
            AudioOutPath = audioOut,
            ScreenshotEvery = every,
            ScreenshotFolder = frameFolder,
        });
    }

    private static ParseResult Twice(string name) => ParseResult.Fail($"{name} is given more than once");

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string error)
    {
        error = "";
        if (inlineValue is not null)
        {
            value = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        if (value.Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }
        return true;
    }
}
