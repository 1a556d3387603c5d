using System.Runtime.InteropServices;
using Winery.Desktop.Cli;

namespace Winery.Desktop.Window;

/// <summary>
/// What happens when the X server goes away under a running window (it was stopped, the session
/// ended, the connection broke). Xlib learns it inside whatever call it was making and calls its
/// I/O error handler, which must not return: Xlib's own prints a line and exits with 1, the code that
/// means a scene failed. This one says it in the game's words, lets the run write its last lines,
/// and ends the process with <see cref="ExitCodes.DisplayLost"/>. The handler is process-wide, so it
/// covers the window's connection (GLFW's) and every other the program opens.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Action<string>? report;
    private static string displayName = "";
    private static int frames;

    /// <summary>
    /// Installs the handler for a window on <paramref name="display"/>. <paramref name="lastWords"/>
    /// gets the message (without the program's name) and must write it and close what it has open
    /// (the log file) without touching the display; the process ends after it.
    /// </summary>
    public static void Watch(string display, Action<string> lastWords)
    {
        displayName = display;
        report = lastWords;
        frames = 0;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib)
            || !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out IntPtr set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnLost);
    }

    /// <summary>Counts a frame drawn, so that the message can say how far the run got.</summary>
    public static void FrameShown() => frames++;

    /// <summary>The run is over: a loss from here on still ends the process, with nothing left to write.</summary>
    public static void Stop() => report = null;

    internal static string Message(string display, int framesShown) =>
        $"the display {display} went away while the game was running (after {framesShown} frames); the run stopped.";

    [UnmanagedCallersOnly]
    private static int OnLost(IntPtr display)
    {
        string message = Message(displayName, frames);
        var lastWords = Interlocked.Exchange(ref report, null);
        try
        {
            if (lastWords is null) Console.Error.WriteLine("winery: " + message);
            else lastWords(message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error itself may be gone with the session; the exit code still tells.
        }
        // Returning would hand the process back to Xlib, which exits with its own code.
        Environment.Exit(ExitCodes.DisplayLost);
        return 0;
    }
}
