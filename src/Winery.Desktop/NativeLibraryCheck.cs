using System.Runtime.InteropServices;
using Raylib_cs;

namespace Winery.Desktop;

/// <summary>
/// Whether the graphics library the window is drawn with can be loaded, asked before anything
/// touches it: a missing or broken library would otherwise surface as an unhandled exception from
/// the first call into it. It is looked for the way the binding's own calls look for it (beside
/// the program, in the program's runtimes folder, or on the system's library path).
/// </summary>
internal static class NativeLibraryCheck
{
    /// <summary>A function the window needs first; a library without it is not the graphics library.</summary>
    private const string ProbeExport = "InitWindow";

    /// <summary>Null when the library loads, else the line that says it does not.</summary>
    public static string? GraphicsLibraryProblem()
    {
        string file = FileName(Raylib.NativeLibName);
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var handle))
            return $"winery: the graphics library ({file}) is missing or cannot be loaded; reinstall the game, or play without a window with --headless.";
        if (!NativeLibrary.TryGetExport(handle, ProbeExport, out _))
            return $"winery: the graphics library ({file}) is not the one this game was built with (it has no {ProbeExport}); reinstall the game, or play without a window with --headless.";
        return null;
    }

    private static string FileName(string name) =>
        OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? "lib" + name + ".dylib" : "lib" + name + ".so";
}
