using System.Diagnostics;

namespace Winery.Desktop.Tests.Ship;

/// <summary>
/// Starts a program as a player would (a published <c>winery</c>, or the built one through
/// <c>dotnet</c>) with its own home folder and nothing else of the test's environment that the
/// game reads, and waits for it with a bound.
/// </summary>
internal static class ProgramRun
{
    public static (int Code, string Out, string Error) Run(string fileName, IEnumerable<string> args, string workingDirectory, string home,
        IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(fileName)} did not finish within {timeoutSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The same under a virtual display of its own (<c>xvfb-run -a</c>).</summary>
    public static (int Code, string Out, string Error) RunInWindow(string fileName, IEnumerable<string> args, string workingDirectory, string home) =>
        Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x800x24", fileName }.Concat(args), workingDirectory, home);

    /// <summary>The lines of a stream's text, without the empty last one.</summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}
