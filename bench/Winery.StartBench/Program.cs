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
/// ratio of each pair; words after <c>--</c> go to the game too (<c>-- --scene small.json</c>: a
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
        Raylib.CloseWindow();
        return 0;
    }

    private static int Compare(string game, int runs, string[] gameArgs)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var firstFrames = new List<double>();
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var ratios = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            double g = Time(game, out string log, ["--frames", "1", "--verbose", .. gameArgs]);
            double b = Time(self, out _, "bare");
            if (i < 0) continue;
            // The game's own figure: its first frame, measured from the process's start.
            var m = System.Text.RegularExpressions.Regex.Match(log, @"\((\d+) ms after the process started\)");
            if (m.Success) firstFrames.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            gameTimes.Add(g);
            bareTimes.Add(b);
            ratios.Add(g / b);
        }
        Console.WriteLine($"{runs} runs each, after one warm-up; whole process, start to exit, of a window showing one frame");
        Console.WriteLine($"game:  median {Median(gameTimes):0} ms (min {gameTimes.Min():0}, max {gameTimes.Max():0})");
        Console.WriteLine($"bare:  median {Median(bareTimes):0} ms (min {bareTimes.Min():0}, max {bareTimes.Max():0})");
        Console.WriteLine($"ratio: median {Median(ratios):0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00})");
        if (firstFrames.Count > 0)
            Console.WriteLine($"game's first frame after the process started (its log): median {Median(firstFrames):0} ms (min {firstFrames.Min():0}, max {firstFrames.Max():0})");
        return 0;
    }

    private static double Time(string program, out string errorText, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        errorText = error.Result;
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}");
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
