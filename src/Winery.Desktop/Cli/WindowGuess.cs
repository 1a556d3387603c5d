namespace Winery.Desktop.Cli;

/// <summary>
/// Whether a command line may open a window, told before it is parsed, so that the display's
/// checks can start while it is (reading it costs about 10 ms; the checks load the GL driver).
/// Only a head start hangs on the answer, never what the program does: a wrong "yes" costs a probe
/// that is waited for and dropped, a wrong "no" the head start. Kept apart from
/// <see cref="CommandLine"/>, whose parser is what takes the time to set up.
/// </summary>
internal static class WindowGuess
{
    public static bool MayOpenWindow(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            // Headless, help, version, and the shell's completion requests ("[suggest:…]") open none.
            if (arg is "--headless" or "--help" or "-h" or "-?" or "/h" or "/?" or "--version" || arg.StartsWith('[')) return false;
        }
        return true;
    }
}
