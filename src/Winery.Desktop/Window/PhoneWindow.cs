using Raylib_cs;

namespace Winery.Desktop.Window;

/// <summary>
/// The <c>--phone</c> window: the shape of a 1080 × 2340 phone held upright, as large as fits the
/// monitor's work area (the monitor less panels and docks) with a margin for the window's frame.
/// The monitor is known only once the window is open, so the window opens hidden and takes its
/// size and place before it is shown.
/// </summary>
internal static class PhoneWindow
{
    public const int PhoneWidth = 1080;
    public const int PhoneHeight = 2340;

    /// <summary>Pixels kept free on each side of the window: room for its title bar and frame.</summary>
    public const int Margin = 32;

    /// <summary>
    /// The size the window opens at while hidden: the phone on a common 1080-line monitor. It is
    /// also what the scene loads against before the real size is known.
    /// </summary>
    public static readonly ScreenArea Provisional = Fit(new ScreenArea(0, 0, 1920, 1080));

    /// <summary>The phone's shape as large as fits <paramref name="area"/> less the margins, centred in it.</summary>
    public static ScreenArea Fit(ScreenArea area)
    {
        long roomWidth = Math.Max(1, area.Width - 2 * Margin);
        long roomHeight = Math.Max(1, area.Height - 2 * Margin);
        int width, height;
        if (roomWidth * PhoneHeight >= roomHeight * PhoneWidth)
        {
            height = (int)roomHeight;
            width = (int)Math.Max(1, Math.Round(roomHeight * (double)PhoneWidth / PhoneHeight));
        }
        else
        {
            width = (int)roomWidth;
            height = (int)Math.Max(1, Math.Round(roomWidth * (double)PhoneHeight / PhoneWidth));
        }
        return new ScreenArea(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height);
    }

    /// <summary>
    /// Where the window may go on <paramref name="monitor"/>: the desktop's work area where the
    /// window manager names one, cut to the monitor; the whole monitor otherwise (a bare X server
    /// such as Xvfb has no panels, so its work area is the screen).
    /// </summary>
    public static ScreenArea WorkArea(int monitor)
    {
        var at = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        return X11WorkArea.Read() is { } work && work.Intersect(screen) is { } both ? both : screen;
    }

    /// <summary>Gives the hidden window its phone size on its monitor, shows it, and returns the size.</summary>
    public static ScreenArea Place()
    {
        var area = WorkArea(Raylib.GetCurrentMonitor());
        var window = Fit(area);
        Raylib.SetWindowSize(window.Width, window.Height);
        Raylib.SetWindowPosition(window.X, window.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return window;
    }
}

/// <summary>A rectangle of the desktop in pixels, origin top-left.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The part both share, or null when they do not overlap.</summary>
    public ScreenArea? Intersect(ScreenArea other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width), bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new ScreenArea(left, top, right - left, bottom - top) : null;
    }
}
