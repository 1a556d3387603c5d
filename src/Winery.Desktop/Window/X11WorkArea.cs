using System.Runtime.InteropServices;

namespace Winery.Desktop.Window;

/// <summary>
/// The desktop's work area as the window manager publishes it (the root window's _NET_WORKAREA):
/// the screen less panels and docks. Raylib tells only the whole monitor's size, so X is asked
/// directly, on a connection of its own. Without X, or without a window manager that says, there
/// is no answer.
/// </summary>
internal static partial class X11WorkArea
{
    private const string Library = "libX11.so.6";
    private const nuint XaCardinal = 6;

    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(IntPtr name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    [LibraryImport(Library, EntryPoint = "XDefaultRootWindow")]
    private static partial nuint DefaultRootWindow(IntPtr display);

    [LibraryImport(Library, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint InternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library, EntryPoint = "XGetWindowProperty")]
    private static partial int GetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Library, EntryPoint = "XFree")]
    private static partial int Free(IntPtr data);

    /// <summary>The first desktop's work area, or null when X does not say.</summary>
    public static ScreenArea? Read()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = OpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                return Read(display);
            }
            finally
            {
                CloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ScreenArea? Read(IntPtr display)
    {
        nuint atom = InternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
        if (atom == 0) return null;
        // Four numbers (x, y, width, height) per desktop; the first desktop's are enough.
        int status = GetWindowProperty(display, DefaultRootWindow(display), atom, 0, 4, 0, XaCardinal,
            out nuint type, out int format, out nuint items, out _, out IntPtr data);
        if (data == IntPtr.Zero) return null;
        try
        {
            if (status != 0 || type != XaCardinal || format != 32 || items < 4) return null;
            // Format 32 arrives as C longs, whatever their width.
            var area = new ScreenArea((int)Marshal.ReadIntPtr(data, 0), (int)Marshal.ReadIntPtr(data, IntPtr.Size),
                (int)Marshal.ReadIntPtr(data, 2 * IntPtr.Size), (int)Marshal.ReadIntPtr(data, 3 * IntPtr.Size));
            return area.Width > 0 && area.Height > 0 ? area : null;
        }
        finally
        {
            Free(data);
        }
    }
}
