using System.Diagnostics;

namespace Winery.Desktop.Tests.Window;

/// <summary>
/// The real program in a window on a virtual display of its own (Xvfb), driven by xdotool as a
/// person would drive it: the events go through the X server and the graphics library's own event
/// handling, not into the game's input. Start it, wait for the first frame, send input, then
/// <see cref="Finish"/> once the run's <c>--frames</c> have played.
/// </summary>
internal sealed class XdotoolSession : IDisposable
{
    private readonly Process xvfb;
    private readonly Process winery;
    private readonly string display;
    private readonly Task<string> stdout;
    private readonly List<string> errorLines = new();
    private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private XdotoolSession(Process xvfb, string display, Process winery)
    {
        this.xvfb = xvfb;
        this.display = display;
        this.winery = winery;
        stdout = winery.StandardOutput.ReadToEndAsync();
        winery.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errorLines) errorLines.Add(e.Data);
            if (e.Data.Contains("First frame after", StringComparison.Ordinal)) firstFrame.TrySetResult();
        };
        winery.BeginErrorReadLine();
    }

    public string Window { get; private set; } = "";

    /// <summary>Starts winery (with <paramref name="args"/>, and --verbose to hear its first frame) on a fresh 1280x800 display and waits for its first frame.</summary>
    public static XdotoolSession Start(string home, params string[] args)
    {
        Assert.True(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/Xvfb"), "The input tests need Xvfb and xdotool (apt-get install xvfb xdotool), as .ci/run installs.");
        var (xvfb, display) = StartXvfb();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add(WineryProcess.Program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--verbose");
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        var session = new XdotoolSession(xvfb, display, Process.Start(start)!);
        if (!session.firstFrame.Task.Wait(60_000))
        {
            session.Dispose();
            Assert.Fail("winery drew no frame within a minute: " + session.Errors);
        }
        session.Window = session.Xdotool("search", "--name", "^Winery$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.True(session.Window.Length > 0, "xdotool finds no window called Winery");
        return session;
    }

    public string Errors
    {
        get
        {
            lock (errorLines) return string.Join('\n', errorLines);
        }
    }

    /// <summary>Runs one xdotool command on this display and answers what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Moves the pointer to a point of the window and clicks it: press and release at once, quicker than a frame.</summary>
    public void Click(float x, float y) =>
        Xdotool("mousemove", "--window", Window, Px(x), Px(y), "click", "1");

    public static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Waits for the run to end; its exit code and standard output.</summary>
    public (int Code, string Out) Finish()
    {
        if (!winery.WaitForExit(120_000))
        {
            winery.Kill(entireProcessTree: true);
            Assert.Fail("winery did not finish within two minutes.");
        }
        winery.WaitForExit();
        return (winery.ExitCode, stdout.Result);
    }

    private static (Process, string) StartXvfb()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = Random.Shared.Next(200, 900);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            for (int i = 0; i < 100 && !xvfb.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return (xvfb, $":{n}");
                Thread.Sleep(50);
            }
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
        Assert.Fail("no virtual display could be started");
        throw new InvalidOperationException();
    }

    public void Dispose()
    {
        if (!winery.HasExited) winery.Kill(entireProcessTree: true);
        winery.Dispose();
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
