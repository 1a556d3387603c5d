using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Winery.Engine.Input;
using Winery.Engine.Logging;

namespace Winery.Desktop.Input;

/// <summary>
/// Hears the window's mouse and key events one by one, as GLFW delivers them, instead of the state
/// raylib keeps once a frame, in which a press and a release between two frames cancel out. raylib
/// links GLFW in without exporting it, but the library keeps its full symbol table: the hook finds
/// GLFW's own callback setters there, puts its callbacks in raylib's place and calls raylib's from
/// each of them first, so raylib's state (the cursor, the keys it polls, the close request) stays
/// as it was. What it hears goes into a <see cref="WindowEventQueue"/>.
/// </summary>
/// <remarks>
/// GLFW calls back with no room for a receiver, so the one queue is reached through a static: a
/// process has one window. A library without the symbols (another build of raylib) leaves the
/// hook out, and the host reads raylib's per-frame state as before.
/// </remarks>
internal static unsafe class GlfwInputHook
{
    private const int Press = 1;
    private const int LeftButton = 0;
    private const int AltModifier = 0x0004;
    private const int KeyEscape = 256, KeyEnter = 257, KeyF3 = 292, KeyF11 = 300, KeyF12 = 301;

    private static readonly string[] Names =
    {
        "InitWindow", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback",
        "MouseButtonCallback", "MouseCursorPosCallback", "MouseScrollCallback", "KeyCallback",
    };

    private static WindowEventQueue? queue;
    private static delegate* unmanaged<nint, int, int, int, void> raylibButton;
    private static delegate* unmanaged<nint, double, double, void> raylibCursor;
    private static delegate* unmanaged<nint, double, double, void> raylibScroll;
    private static delegate* unmanaged<nint, int, int, int, int, void> raylibKey;
    private static Vector2 pointer;

    /// <summary>Puts the hook on the open window; the queue it fills, or null (after an info line) when it cannot.</summary>
    public static WindowEventQueue? Install(Log log)
    {
        if (queue is not null) return queue;
        string? why = TryInstall();
        if (why is not null)
        {
            log.Info($"Mouse and keys are read once a frame ({why}): a click shorter than a frame may be missed.");
            return null;
        }
        return queue;
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "not on Linux";
        nint library;
        try
        {
            library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        }
        catch (DllNotFoundException)
        {
            return "the graphics library was not found by name";
        }
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)) return "the graphics library has no InitWindow";
        string? path = MappedFile(initWindow);
        if (path is null) return "the graphics library's file is not known";
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(path, Names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return $"its symbols could not be read: {e.Message}";
        }
        foreach (var name in Names)
            if (!symbols.ContainsKey(name)) return $"the graphics library does not list {name}";
        nint offset = initWindow - (nint)symbols["InitWindow"];
        nint At(string name) => offset + (nint)symbols[name];

        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "the window has no handle";

        var setButton = (delegate* unmanaged<nint, nint, nint>)At("glfwSetMouseButtonCallback");
        var setCursor = (delegate* unmanaged<nint, nint, nint>)At("glfwSetCursorPosCallback");
        var setScroll = (delegate* unmanaged<nint, nint, nint>)At("glfwSetScrollCallback");
        var setKey = (delegate* unmanaged<nint, nint, nint>)At("glfwSetKeyCallback");

        // Each setter answers the callback it replaces: it must be raylib's, or this is not the
        // window and library the hook was written for, and everything is put back.
        nint oldButton = setButton(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        nint oldCursor = setCursor(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor);
        nint oldScroll = setScroll(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnScroll);
        nint oldKey = setKey(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
        if (oldButton != At("MouseButtonCallback") || oldCursor != At("MouseCursorPosCallback") || oldScroll != At("MouseScrollCallback") || oldKey != At("KeyCallback"))
        {
            setButton(window, oldButton);
            setCursor(window, oldCursor);
            setScroll(window, oldScroll);
            setKey(window, oldKey);
            return "the window's callbacks are not raylib's";
        }
        raylibButton = (delegate* unmanaged<nint, int, int, int, void>)oldButton;
        raylibCursor = (delegate* unmanaged<nint, double, double, void>)oldCursor;
        raylibScroll = (delegate* unmanaged<nint, double, double, void>)oldScroll;
        raylibKey = (delegate* unmanaged<nint, int, int, int, int, void>)oldKey;
        pointer = Raylib.GetMousePosition();
        var q = new WindowEventQueue();
        q.StartAt(pointer);
        queue = q;
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash < 0 || space < dash || slash < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at >= start && at < end) return line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        raylibButton(window, button, action, mods);
        if (button == LeftButton && action is 0 or Press) queue?.Button(action == Press, pointer);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        raylibCursor(window, x, y);
        pointer = new Vector2((float)x, (float)y);
        queue?.Move(pointer);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint window, double x, double y)
    {
        raylibScroll(window, x, y);
        if (y != 0) queue?.Wheel((float)y);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        raylibKey(window, key, scancode, action, mods);
        if (action != Press || queue is not { } q) return;
        switch (key)
        {
            case KeyEscape: q.Press(Key.Escape); break;
            case KeyF3: q.Press(Key.F3); break;
            case KeyF11: q.Press(Key.F11); break;
            case KeyF12: q.Press(Key.F12); break;
            case KeyEnter when (mods & AltModifier) != 0: q.Press(Key.F11); break;
        }
    }
}
