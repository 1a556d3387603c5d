using System.Diagnostics;

namespace Winery.Desktop.Tests.Window;

/// <summary>
/// Runs the real <c>winery</c> program from the test's folder under a virtual display
/// (<c>xvfb-run</c>), or on the display the test already has. A machine with neither fails the
/// test with what to install: the window tests are not optional.
/// </summary>
internal static class WineryProcess
{
    /// <summary>
    /// The window tests run one after another: <c>xvfb-run -a</c> picks a free display number,
    /// and two started at the same moment can pick the same one.
    /// </summary>
    public const string Collection = "Real windows";

    public static string Program => Path.Combine(AppContext.BaseDirectory, "winery.dll");

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static (int Code, string Out, string Error) RunWindow(string home, params string[] args) =>
        RunWindowFrom(Program, home, new Dictionary<string, string>(), args);

    public static (int Code, string Out, string Error) RunWindowWith(IReadOnlyDictionary<string, string> environment, string home, params string[] args) =>
        RunWindowFrom(Program, home, environment, args);

    /// <summary>
    /// A copy of the program's folder made mostly of links to the real files, except the ones
    /// <paramref name="replace"/> names (paths under the folder) which get the given text instead:
    /// the real program with broken content, without copying it.
    /// </summary>
    public static string LinkedCopy(string into, IReadOnlyDictionary<string, string> replace)
    {
        string source = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            string target = Path.Combine(into, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (replace.TryGetValue(relative, out var text)) File.WriteAllText(target, text);
            // The program itself is copied: the .NET host follows a linked program back to its real folder.
            else if (Path.GetFileName(relative).StartsWith("winery.", StringComparison.Ordinal)) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
        return Path.Combine(into, "winery.dll");
    }

    /// <summary>The program in a window on a virtual screen of another size than the usual 1280x800.</summary>
    public static (int Code, string Out, string Error) RunWindowOnScreen(int screenWidth, int screenHeight, string home, params string[] args) =>
        RunWindowFrom(Program, home, new Dictionary<string, string>(), args, $"{screenWidth}x{screenHeight}");

    public static (int Code, string Out, string Error) RunWindowFrom(string program, string home, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunWindowFrom(program, home, environment, args, "1280x800");

    private static (int Code, string Out, string Error) RunWindowFrom(string program, string home, IReadOnlyDictionary<string, string> environment, string[] args, string screen)
    {
        bool xvfb = OnPath("xvfb-run");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(xvfb || display, "The window tests need a display: install xvfb (apt-get install xvfb xauth), as .ci/run does.");

        var start = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        if (xvfb)
        {
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        KeepHome(start, home);
        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = System.Diagnostics.Process.Start(start)!;
        return Finish(process);
    }

    /// <summary>Keeps the program's settings, log and screenshots out of the real home folder.</summary>
    private static void KeepHome(ProcessStartInfo start, string home)
    {
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
    }

    private static (int Code, string Out, string Error) Finish(System.Diagnostics.Process process)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("winery did not finish within two minutes.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The program started straight from the test, not under xvfb-run, in an environment where the
    /// display variables are exactly the ones given (a null value unsets one): for runs on a display
    /// that is missing, wrong, or the test's own.
    /// </summary>
    public static System.Diagnostics.Process StartDirect(string home, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add(Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        KeepHome(start, home);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return System.Diagnostics.Process.Start(start)!;
    }

    /// <summary><see cref="StartDirect"/> to the end: its exit code and what it wrote.</summary>
    public static (int Code, string Out, string Error) RunDirect(string home, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var process = StartDirect(home, environment, args);
        return Finish(process);
    }

    private static bool OnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }
}
