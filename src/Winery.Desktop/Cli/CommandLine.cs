/*
 * Turns the words of a winery command line into a checked CommandLineOptions, or into one line
 * saying what is wrong with them. Static option objects are registered on one root command; Parse
 * lets System.CommandLine split the words, answers completion, help and version requests, then
 * hands each option's text to a Values object that checks and keeps it. Rules between options are
 * tested only after the single values have passed, and defaults are filled in last. The option
 * objects are shared static state compared by reference, and they must be initialized before the
 * arrays and the root command that collect them.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Winery.Engine.Logging;
using Parsed = System.CommandLine.ParseResult;

namespace Winery.Desktop.Cli;

/// <summary>
/// Reads the <c>winery</c> command line. System.CommandLine splits it into options and their
/// values (<c>--seed 7</c>, <c>--seed=7</c>) and answers the shell's completion requests; the
/// values are checked here, in the program's own words, so that anything not understood is one
/// line of explanation and nothing is guessed.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// The defaults and limits are typed out in this text, while Parse takes most of them from
    /// CommandLineOptions, so a change to one has to be made in the other by hand. The column of
    /// the closing quotes sets how much indentation is stripped from each line.
    /// </summary>
    public const string HelpText =
        """
        Usage: winery [--width W] [--height H] [--fullscreen] [--fps N] [--frames N]
                      [--screenshot FILE] [--input FILE] [--seed S] [--scene FILE]
               winery --phone [--fps N] [--frames N] [--screenshot FILE] [--input FILE]
                              [--seed S] [--scene FILE]
               winery --headless [--seconds N] [--width W] [--height H] [--input FILE] [--seed S]
                                 [--scene FILE]
               any of them also [--record FILE] [--report FILE] [--audio-out FILE];
               a window also [--screenshot-every N DIR]
               winery --version | --help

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
          --audio-out FILE
                           write every sample sent to the sound device to FILE (.wav, 16-bit
                           stereo at 48000 Hz), with or without a sound card, headless too
          --verbose        show info lines on standard error too (the log file always has them)
          --quiet          show only errors on standard error
          --version        print the version and the commit it was built from, and stop
          -h, --help       print this help and stop

        Keys: F11 / Alt+Enter fullscreen, F12 screenshot (to $XDG_DATA_HOME/winery/screenshots),
        F3 debug overlay, Esc closes the open popup; an --input script can press them too.

        Standard error shows warnings and errors; the log, $XDG_STATE_HOME/winery/winery.log
        (default ~/.local/state/winery), keeps every line. Settings are kept in
        $XDG_CONFIG_HOME/winery/settings.json (default ~/.config/winery).
        File names are taken relative to the folder the program is started in.
        Exit codes: 0 done, 1 the scene could not be loaded, 2 a bad command line, a bad input
        script or no window, 3 the --screenshot could not be saved, 4 the display went away,
        5 the scene grew past the object limit, 6 the graphics library is missing or broken.
        """;

    /// <summary>
    /// Static fields are initialized from top to bottom, so the options have to stand above Flags,
    /// WindowOnly and Root. Moved below them, they would still be null when those are built.
    /// </summary>
    private static readonly Option<bool> Headless = Flag("--headless");
    private static readonly Option<bool> Fullscreen = Flag("--fullscreen");
    private static readonly Option<bool> Phone = Flag("--phone");
    private static readonly Option<bool> Verbose = Flag("--verbose");
    private static readonly Option<bool> Quiet = Flag("--quiet");
    /// <summary>
    /// The valued options are declared as text even where a number is wanted, which leaves the
    /// conversion and its error message to Values.Take.
    /// </summary>
    private static readonly Option<string?> Seconds = Valued("--seconds");
    private static readonly Option<string?> Seed = Valued("--seed");
    private static readonly Option<string?> Scene = Valued("--scene");
    private static readonly Option<string?> Input = Valued("--input");
    private static readonly Option<string?> Screenshot = Valued("--screenshot");
    private static readonly Option<string?> Width = Valued("--width");
    private static readonly Option<string?> Height = Valued("--height");
    private static readonly Option<string?> Fps = Valued("--fps");
    private static readonly Option<string?> Frames = Valued("--frames");
    private static readonly Option<string?> Record = Valued("--record");
    private static readonly Option<string?> Report = Valued("--report");
    private static readonly Option<string?> AudioOut = Valued("--audio-out");
    /// <summary>
    /// This option fills two slots: its number goes through Values.Take into Every, and Parse
    /// itself puts the folder into FrameFolder.
    /// </summary>
    private static readonly Option<string?> ScreenshotEvery = Valued("--screenshot-every");

    /// <summary>
    /// Used twice: MakeRoot registers these options, and Parse refuses a value joined to one of
    /// them with '='. A new flag belongs here to get both.
    /// </summary>
    private static readonly Option<bool>[] Flags = { Headless, Fullscreen, Phone, Verbose, Quiet };

    /// <summary>Options that only a window has; the first one given names the refusal of a headless run.</summary>
    private static readonly Option[] WindowOnly = { Screenshot, Fullscreen, Phone, Fps, Frames, ScreenshotEvery };

    /// <summary>
    /// MakeRoot reads Flags and the option fields above, so this line must come after them.
    /// </summary>
    private static readonly RootCommand Root = MakeRoot();

    // No response files: an argument starting with '@' is a mistake here, not a file to read.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>Every option the parser knows, by each of its names (the help must list them all).</summary>
    public static IEnumerable<string> OptionNames => Root.Options.SelectMany(static o => o.Aliases.Prepend(o.Name));

    /// <summary>The command the shell's completion asks; tests and the program share it.</summary>
    public static Parsed ParseRaw(IReadOnlyList<string> args) => Root.Parse(args, Configuration);

    /// <summary>
    /// Returns at the first thing that settles the answer: a completion, help or version request,
    /// then a flag with a value, a stray word, a bad single value, and last a combination that
    /// cannot go together. Mistakes come back as a failed ParseResult, not as an exception; only a
    /// null argument list throws.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var parsed = ParseRaw(args);
        // Completion is asked for while a line is still half typed, so it is answered before any
        // check could refuse that line. The directive is one that RootCommand brings with it.
        if (parsed.GetResult(Root.Directives.OfType<System.CommandLine.Completions.SuggestDirective>().First()) is not null)
            return ParseResult.Ok(new CommandLineOptions { Mode = HostMode.Complete });
        // Help comes before the checks, so '--help --seed x' still gives help instead of a
        // complaint about the seed. With both --help and --version, help wins.
        if (Given(parsed, Root.Options.OfType<HelpOption>().First()))
            return ParseResult.Ok(new CommandLineOptions { Mode = HostMode.Help });
        if (Given(parsed, Root.Options.OfType<VersionOption>().First()))
            return ParseResult.Ok(new CommandLineOptions { Mode = HostMode.Version });

        // A flag with a value ("--headless=yes") is split by the parser into the flag and a stray word.
        foreach (var flag in Flags)
            foreach (var arg in args)
                if (arg.StartsWith(flag.Name + "=", StringComparison.Ordinal)) return ParseResult.Fail($"{flag.Name} takes no value");
        if (parsed.UnmatchedTokens.Count > 0)
        {
            // Only the first stray word is reported, and its leading dash picks the wording: '-x'
            // is an unknown option, 'x' an unexpected argument.
            string stray = parsed.UnmatchedTokens[0];
            return ParseResult.Fail(stray.StartsWith('-') ? $"unknown option '{stray}'" : $"unexpected argument '{stray}'");
        }

        // Values are checked in the order the options were given, so the first mistake is the one named.
        var values = new Values();
        // Holds the options already dealt with, so that each is checked once, at the place where
        // it first appears.
        var seen = new HashSet<Option>();
        foreach (var token in parsed.Tokens)
        {
            // The token list holds the value words as well as the option names; only names that
            // lead to an option result go on from here.
            if (token.Type != TokenType.Option || parsed.GetResult(token.Value) is not OptionResult result || !seen.Add(result.Option)) continue;
            // Counts how often the option's name was typed. The test stands before the flags are
            // skipped, so '--phone --phone' is refused just as '--seed 7 --seed 8' is.
            if (result.IdentifierTokenCount > 1) return ParseResult.Fail($"{result.Option.Name} is given more than once");
            if (result.Option is Option<bool>) continue;
            string? text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            // A value that looks like an option means the value was left out.
            if (string.IsNullOrEmpty(text) || text.StartsWith("--", StringComparison.Ordinal)) return ParseResult.Fail($"{result.Option.Name} needs a value");
            // Take answers null when it has stored the value, so a match here is the text of a
            // refusal.
            if (values.Take(result.Option, text) is { } error) return ParseResult.Fail(error);
            if (result.Option == ScreenshotEvery)
            {
                // Its second value is the folder: "--screenshot-every 10 frames/".
                string? folder = result.Tokens.Count > 1 ? result.Tokens[1].Value : null;
                if (string.IsNullOrEmpty(folder) || folder.StartsWith("--", StringComparison.Ordinal)) return ParseResult.Fail("--screenshot-every needs a folder after its number of frames");
                values.FrameFolder = folder;
            }
        }

        bool headless = Given(parsed, Headless), fullscreen = Given(parsed, Fullscreen), phone = Given(parsed, Phone);
        bool verbose = Given(parsed, Verbose), quiet = Given(parsed, Quiet);
        // A window plays in real time until it is closed; a length only makes sense headless.
        if (values.Seconds is not null && !headless) return ParseResult.Fail("--seconds needs --headless");
        // Width and Height are not in WindowOnly because a headless run uses them as its screen
        // size. The option named is the one typed first: '--headless --fps 30 --phone' names
        // --fps.
        if (headless && FirstGiven(parsed, WindowOnly) is { } windowOption) return ParseResult.Fail($"{windowOption} is for the window; a headless run has none");
        if (phone)
        {
            // Names one conflict in a fixed order, whatever the order typed: '--phone --height 700
            // --width 400' names --width.
            string? sized = values.Width is not null ? "--width" : values.Height is not null ? "--height" : fullscreen ? "--fullscreen" : null;
            if (sized is not null) return ParseResult.Fail($"--phone gives the window its size and shape; it cannot go with {sized}");
        }
        // The screenshot is of the last frame of a counted run; a run closed by hand has no frame left to save.
        if (values.Screenshot is not null && values.Frames is null) return ParseResult.Fail("--screenshot needs --frames (the screenshot is of the last frame)");
        if (verbose && quiet) return ParseResult.Fail("--verbose and --quiet cannot go together");

        // Defaults are applied only here, because the checks above need null to mean "not given".
        // SecondsGiven carries that difference on for the one value where a typed default and a
        // missing option would otherwise look the same to the caller.
        return ParseResult.Ok(new CommandLineOptions
        {
            Mode = headless ? HostMode.Headless : HostMode.Window,
            Seconds = values.Seconds ?? CommandLineOptions.DefaultSeconds,
            Seed = values.Seed ?? 1,
            ScenePath = values.Scene,
            InputPath = values.Input,
            Width = values.Width ?? CommandLineOptions.DefaultWidth,
            Height = values.Height ?? CommandLineOptions.DefaultHeight,
            Fullscreen = fullscreen,
            Phone = phone,
            Fps = values.Fps ?? CommandLineOptions.DefaultFps,
            Frames = values.Frames,
            ScreenshotPath = values.Screenshot,
            ConsoleLevel = verbose ? LogLevel.Info : quiet ? LogLevel.Error : LogLevel.Warning,
            SecondsGiven = values.Seconds is not null,
            RecordPath = values.Record,
            ReportPath = values.Report,
            AudioOutPath = values.AudioOut,
            ScreenshotEvery = values.Every,
            ScreenshotFolder = values.FrameFolder,
        });
    }

    /// <summary>The values of the options that take one, each checked as it is taken.</summary>
    private sealed class Values
    {
        /// <summary>
        /// Null means the option was not given. These are fields and not properties so that Take
        /// can pass them as out arguments.
        /// </summary>
        public double? Seconds;
        public ulong? Seed;
        public string? Scene, Input, Screenshot, Record, Report, AudioOut, FrameFolder;
        public int? Width, Height, Fps, Frames, Every;

        /// <summary>
        /// Stores the text in the slot of its option and returns null, or returns the refusal. The
        /// names are qualified with CommandLine because this class has fields of the same names. An
        /// option without a branch here would be accepted and its value dropped, so a new valued
        /// option needs one.
        /// </summary>
        public string? Take(Option option, string text)
        {
            if (option == CommandLine.Seconds)
            {
                // Only digits and a decimal point are allowed, so '1.5' passes while '-1' and
                // '1e3' do not, which is why no lower bound is tested. The finite test is needed
                // for 'NaN', which parses and is not greater than any limit.
                if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value)
                    || !double.IsFinite(value) || value > CommandLineOptions.MaxSeconds)
                    return $"--seconds wants a number of seconds from 0 to {CommandLineOptions.MaxSeconds:0}, not '{text}'";
                Seconds = value;
            }
            else if (option == CommandLine.Seed)
            {
                // NumberStyles.None takes digits alone: a sign, a space or a separator is refused,
                // and so is a number too large for 64 bits.
                if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
                    return $"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{text}'";
                Seed = value;
            }
            else if (option == CommandLine.Scene) Scene = text;
            else if (option == CommandLine.Input) Input = text;
            else if (option == CommandLine.Screenshot)
            {
                // Only the ending is looked at, in either case, so 'last.PNG' passes; whether the
                // file can be written is not tested here.
                if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot wants a .png file name, not '{text}'";
                Screenshot = text;
            }
            else if (option == CommandLine.Width) return Whole(option, text, CommandLineOptions.MinSide, CommandLineOptions.MaxSide, "a size in pixels", out Width);
            else if (option == CommandLine.Height) return Whole(option, text, CommandLineOptions.MinSide, CommandLineOptions.MaxSide, "a size in pixels", out Height);
            else if (option == CommandLine.Fps) return Whole(option, text, 0, CommandLineOptions.MaxFps, "a frame rate (0 for no cap)", out Fps);
            else if (option == CommandLine.Frames) return Whole(option, text, 1, int.MaxValue, "a number of frames", out Frames);
            else if (option == CommandLine.ScreenshotEvery) return Whole(option, text, 1, int.MaxValue, "a number of frames, then a folder,", out Every);
            else if (option == CommandLine.Record) return FileName(option, text, ".jsonl", out Record);
            else if (option == CommandLine.Report) return FileName(option, text, ".json", out Report);
            else if (option == CommandLine.AudioOut) return FileName(option, text, ".wav", out AudioOut);
            return null;
        }

        /// <summary>
        /// The slot is set to null on a refusal, and the message follows from that. The whole
        /// ending must match: 'run.jsonl' is refused for --report, which wants '.json'.
        /// </summary>
        private static string? FileName(Option option, string text, string ending, out string? slot)
        {
            slot = text.EndsWith(ending, StringComparison.OrdinalIgnoreCase) ? text : null;
            return slot is null ? $"{option.Name} wants a {ending} file name, not '{text}'" : null;
        }

        /// <summary>
        /// Both bounds are included: '--fps 0' passes with a minimum of 0, '--frames 0' fails with
        /// a minimum of 1. Digits too large for an int get the same message as a value out of
        /// range.
        /// </summary>
        private static string? Whole(Option option, string text, int min, int max, string what, out int? slot)
        {
            slot = null;
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
                return $"{option.Name} wants {what} from {min} to {max}, not '{text}'";
            slot = value;
            return null;
        }
    }

    /// <summary>
    /// Help, version and the completion directive come with RootCommand, and Parse finds them by
    /// type. An option missing from these lists is unknown to the parser, even if its field exists.
    /// </summary>
    private static RootCommand MakeRoot()
    {
        var root = new RootCommand("Plays Winery, a small wine-making plant.");
        foreach (var flag in Flags) root.Options.Add(flag);
        foreach (var option in new[] { Seconds, Seed, Scene, Input, Screenshot, Width, Height, Fps, Frames, Record, Report, AudioOut, ScreenshotEvery }) root.Options.Add(option);
        return root;
    }

    // Flags and valued options both take whatever the parser hands them: the checks above say
    // what is wrong in the program's words rather than the parser's.
    private static Option<bool> Flag(string name) => new(name) { Arity = ArgumentArity.ZeroOrMore, CustomParser = static _ => true };

    /// <summary>
    /// Allowing zero words lets a bare '--seed' through to Parse, which answers that it needs a
    /// value.
    /// </summary>
    private static Option<string?> Valued(string name) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = static r => r.Tokens.Count > 0 ? r.Tokens[0].Value : null,
    };

    /// <summary>
    /// True only when the option was typed: a result the parser made up by itself is marked
    /// implicit, and an absent option has no result.
    /// </summary>
    private static bool Given(Parsed parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Walks the words as typed, so the order of the array does not matter; null when none of the
    /// options is there.
    /// </summary>
    private static string? FirstGiven(Parsed parsed, Option[] options)
    {
        foreach (var token in parsed.Tokens)
            if (token.Type == TokenType.Option && parsed.GetResult(token.Value) is OptionResult r && Array.IndexOf(options, r.Option) >= 0)
                return r.Option.Name;
        return null;
    }
}
