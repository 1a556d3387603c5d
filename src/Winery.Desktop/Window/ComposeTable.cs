using System.Runtime.InteropServices;

namespace Winery.Desktop.Window;

/// <summary>
/// Spares the window's start Xlib's reading of the compose table. GLFW opens an input method for
/// typed text as it starts, and Xlib's built-in one parses the locale's whole compose file at that
/// moment (en_US.UTF-8's has thousands of lines): about 40 ms of the window's opening, every start.
/// The game reads keys and the mouse and never typed characters, and key events come through the
/// same with any table, so the table is never used: an empty one (<c>XCOMPOSEFILE=/dev/null</c>)
/// changes nothing but the time. A player's own <c>XCOMPOSEFILE</c> is left as it is.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>A file that is always there and always empty.</summary>
    public const string EmptyTable = "/dev/null";

    /// <summary>The value to give <see cref="Variable"/> for this process, or null to leave it alone.</summary>
    public static string? ValueFor(Func<string, string?> getVariable, bool onLinux) =>
        onLinux && string.IsNullOrEmpty(getVariable(Variable)) ? EmptyTable : null;

    /// <summary>
    /// Sets the variable in the process's own environment, where Xlib reads it (.NET keeps a copy
    /// of its own that native code never sees). Call it before any other thread starts that reads
    /// the environment: the display probe and the graphics library both do, and setenv is not safe
    /// beside them.
    /// </summary>
    public static void Apply(Func<string, string?> getVariable)
    {
        if (ValueFor(getVariable, OperatingSystem.IsLinux()) is not { } value) return;
        try
        {
            SetEnv(Variable, value, overwrite: 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the window opens as it always did, only slower.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
