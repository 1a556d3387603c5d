using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Winery.StartBench;

/// <summary>
/// How long the shipped game takes to show its first frame, next to a bare window of the same
/// graphics library started the same way, in one run (see the README's Ship section):
/// <c>winery-startbench bare</c> opens a 1280x720 window, draws one frame and closes;
/// <c>winery-startbench compare GAME [RUNS]</c> starts <c>GAME --frames 1</c> and itself in turn
/// <c>bare</c>, RUNS times each after one warm-up of each, and prints the medians and the
/// ratio of each pair, both to the first frame (the moment each says so on standard error, the
/// game in its <c>--verbose</c> log line) and to the exit; words after <c>--</c> go to the game too (<c>-- --scene small.json</c>: a
/// start whose scene loads in no time). Run it on a display (e.g. under xvfb-run).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "bare") return Bare();
        if (args.Length >= 2 && args[0] == "compare")
        {
            int dashes = Array.IndexOf(args, "--");
            var own = dashes < 0 ? args : args[..dashes];
            var passed = dashes < 0 ? Array.Empty<string>() : args[(dashes + 1)..];
            int runs = own.Length > 2 && int.TryParse(own[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
            return Compare(own[1], runs, passed);
        }
        Console.Error.WriteLine("usage: winery-startbench bare | compare GAME [RUNS] [-- GAME-ARGS...]");
        return 2;
    }

    private static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(196, 214, 226, 255));
        Raylib.EndDrawing();
        Console.Error.WriteLine(BareFirstFrame);
        Raylib.CloseWindow();
        return 0;
    }

    private static int Compare(string game, int runs, string[] gameArgs)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var game1 = new List<double>();
        var bare1 = new List<double>();
        var firstRatios = new List<double>();
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var ratios = new List<double>();
        var ownFigures = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            var g = Time(game, GameFirstFrame, ["--frames", "1", "--verbose", .. gameArgs]);
            var b = Time(self, BareFirstFrame, "bare");
            if (i < 0) continue;
            game1.Add(g.FirstFrame);
            bare1.Add(b.FirstFrame);
            firstRatios.Add(g.FirstFrame / b.FirstFrame);
            gameTimes.Add(g.Exit);
            bareTimes.Add(b.Exit);
            ratios.Add(g.Exit / b.Exit);
            // The game's own figure, from the process's start time as the system keeps it (10 ms steps, and late by up to as much).
            var m = System.Text.RegularExpressions.Regex.Match(g.Error, @"\((\d+) ms after the process started\)");
            if (m.Success) ownFigures.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        Console.WriteLine($"{runs} runs each, in turns, after one warm-up of each; a window of one frame, timed from just before the process starts");
        Console.WriteLine($"first frame shown: game median {Median(game1):0} ms (min {game1.Min():0}, max {game1.Max():0}); bare median {Median(bare1):0} ms (min {bare1.Min():0}, max {bare1.Max():0}); ratio median {Median(firstRatios):0.00} (min {firstRatios.Min():0.00}, max {firstRatios.Max():0.00})");
        Console.WriteLine($"start to exit:     game median {Median(gameTimes):0} ms (min {gameTimes.Min():0}, max {gameTimes.Max():0}); bare median {Median(bareTimes):0} ms (min {bareTimes.Min():0}, max {bareTimes.Max():0}); ratio median {Median(ratios):0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00})");
        if (ownFigures.Count > 0)
            Console.WriteLine($"the game's own log line:  median {Median(ownFigures):0} ms (min {ownFigures.Min():0}, max {ownFigures.Max():0})");
        return 0;
    }

    /// <summary>The line each program writes to standard error once its first frame is on the screen.</summary>
    private const string GameFirstFrame = "First frame after";
    private const string BareFirstFrame = "bare: first frame";

    private readonly record struct Timing(double FirstFrame, double Exit, string Error);

    /// <summary>
    /// Runs <paramref name="program"/> to its end: the time until <paramref name="firstFrameLine"/> came
    /// out on its standard error (each line is stamped as it arrives) and until it exited.
    /// </summary>
    private static Timing Time(string program, string firstFrameLine, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var error = new System.Text.StringBuilder();
        double firstFrame = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            double at = clock.Elapsed.TotalMilliseconds;
            lock (error)
            {
                if (double.IsNaN(firstFrame) && e.Data.Contains(firstFrameLine, StringComparison.Ordinal)) firstFrame = at;
                error.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {error}");
        lock (error)
        {
            if (double.IsNaN(firstFrame)) throw new InvalidOperationException($"{program} never said '{firstFrameLine}': {error}");
            return new Timing(firstFrame, ms, error.ToString());
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
