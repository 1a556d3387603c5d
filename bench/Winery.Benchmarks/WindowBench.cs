using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Winery.Benchmarks;

/// <summary>
/// <c>dotnet run -c Release --project bench/Winery.Benchmarks -- window [--scene FILE] [--input SCRIPT] [--frames N]</c>:
/// starts the real <c>winery</c> in a window (under <c>xvfb-run</c> when there is no display) and
/// prints how long the first frame took to appear after the process started (as the program
/// itself logs it, so the virtual display's own start-up is left out), and the frames per second
/// it then draws with no frame cap. <c>--input</c> plays an input script in the timed run, such as
/// <c>bench/Winery.Benchmarks/zoom-in.jsonl</c>, which zooms in at the start so that most of a
/// large plant is off screen. Not a BenchmarkDotNet benchmark: what it measures
/// is a whole process with a window.
/// </summary>
internal static partial class WindowBench
{
    public static int Run(string[] args)
    {
        string? scene = null, input = null;
        int frames = 900;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scene = Path.GetFullPath(args[++i]);
            else if (args[i] == "--input" && i + 1 < args.Length) input = Path.GetFullPath(args[++i]);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"window bench: unknown argument '{args[i]}'");
                return 2;
            }
        }

        var (fromMain, fromStart, _) = Launch(scene, "--frames", "30");
        string[] timed = ["--fps", "0", "--frames", frames.ToString(CultureInfo.InvariantCulture)];
        var (_, _, fps) = Launch(scene, input is null ? timed : [.. timed, "--input", input]);
        Console.WriteLine($"first frame: {fromStart:0} ms after the process started ({fromMain:0} ms after Main)");
        Console.WriteLine($"frame rate:  {fps} (1280x720, shadows on, no frame cap; multisampling as the window chose it{(input is null ? "" : $"; input {Path.GetFileName(input)}")})");
        return 0;
    }

    private static (double Wall, double Own, string Fps) Launch(string? scene, params string[] args)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "winery.dll"));
        if (scene is not null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        // The figures read here are info lines, which the program keeps off standard error unless asked.
        start.ArgumentList.Add("--verbose");

        double fromMain = double.NaN, fromStart = double.NaN;
        string fps = "?";
        using var process = Process.Start(start)!;
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            var first = FirstFrame().Match(line);
            if (first.Success)
            {
                fromMain = double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture);
                fromStart = double.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture);
            }
            var over = RunOver().Match(line);
            if (over.Success) fps = over.Groups[1].Value + " fps";
            var seen = InView().Match(line);
            if (seen.Success) fps += $", {seen.Groups[1].Value} things drawn a frame and {seen.Groups[2].Value} out of view, {seen.Groups[3].Value} triangles, the still picture put back in {seen.Groups[4].Value} % of frames";
        }
        process.WaitForExit();
        return (fromMain, fromStart, fps);
    }

    [GeneratedRegex(@"First frame after (\d+) ms \((\d+) ms after the process started\)")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"([\d.]+) fps and")]
    private static partial Regex RunOver();

    [GeneratedRegex(@"things drawn per frame (\d+), out of view (\d+), triangles (\d+), the still things' picture put back in (\d+) %")]
    private static partial Regex InView();
}
