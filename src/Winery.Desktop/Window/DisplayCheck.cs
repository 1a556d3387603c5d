using Winery.Desktop.Cli;

namespace Winery.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before Raylib is touched: its window creation takes
/// the process down when the display is missing, does not answer, or cannot give OpenGL 3.3. Each
/// "no" becomes one line naming the display and what is wrong, with a way to run instead that fits
/// how the program was started. Only Linux draws through X; elsewhere there is nothing to ask.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?> getVariable) =>
        !string.IsNullOrWhiteSpace(getVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));

    public static string NoDisplayMessage(LaunchCommand launch) =>
        $"winery: there is no display ($DISPLAY and $WAYLAND_DISPLAY are unset); {ElseUnderXvfb(launch)}.";

    /// <summary>
    /// The first, cheap part: a display is named and its X server takes a connection. On success
    /// <paramref name="probe"/> holds that connection for <see cref="CheckOpenGl"/> (null where
    /// nothing is asked); the caller disposes it.
    /// </summary>
    public static WindowProblem? Connect(Func<string, string?> getVariable, out GlxProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = getVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            var launch = LaunchCommand.OfThisProcess(getVariable);
            string? wayland = getVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrWhiteSpace(wayland)) return new WindowProblem(NoDisplayMessage(launch), ExitCodes.Usage);
            return new WindowProblem(
                $"winery: cannot open a window on the Wayland display {wayland}: the window is drawn through X11 and $DISPLAY is unset (XWayland sets it where it runs); {ElseUnderXvfb(launch)}.",
                ExitCodes.Usage);
        }
        probe = GlxProbe.Connect(display, out var failure);
        return failure is { } why ? Problem(display, why, getVariable, underXvfb: true) : null;
    }

    /// <summary>The second part, once the scene is loading: the display's OpenGL can make the 3.3 core context the window asks for.</summary>
    public static WindowProblem? CheckOpenGl(GlxProbe probe, Func<string, string?> getVariable) =>
        probe.CheckOpenGl() is { } why ? Problem(getVariable("DISPLAY") ?? "", why, getVariable, underXvfb: false) : null;

    /// <summary>Every check passed and the window still did not open: what the graphics library said is above this line.</summary>
    public static WindowProblem CreationFailed(Func<string, string?> getVariable)
    {
        var launch = LaunchCommand.OfThisProcess(getVariable);
        return new WindowProblem(
            $"winery: cannot open a window on display {getVariable("DISPLAY")}: the graphics library could not make it (see the lines above); play without a window with '{launch.With("--headless")}'.",
            ExitCodes.Usage);
    }

    private static WindowProblem Problem(string display, GlxProbe.Failure failure, Func<string, string?> getVariable, bool underXvfb)
    {
        var launch = LaunchCommand.OfThisProcess(getVariable);
        string advice = underXvfb && !failure.LibraryMissing ? ElseUnderXvfb(launch) : $"play without a window with '{launch.With("--headless")}'";
        return new WindowProblem($"winery: cannot open a window on display {display}: {failure.Reason}; {advice}.",
            failure.LibraryMissing ? ExitCodes.NativeLibraryMissing : ExitCodes.Usage);
    }

    private static string ElseUnderXvfb(LaunchCommand launch) =>
        $"run it under 'xvfb-run -a {launch.Program}', or play without a window with '{launch.With("--headless")}'";
}

/// <summary>Why no window opens: the one line to print and the exit code.</summary>
internal readonly record struct WindowProblem(string Message, int ExitCode);
