using System.Numerics;
using Raylib_cs;

namespace Winery.Desktop.Window;

/// <summary>
/// Fullscreen as a borderless window covering the monitor. Raylib's real fullscreen toggle
/// changes the video mode and misbehaves on Linux window managers; a borderless window does not,
/// and switching back restores the window's old place and size.
/// </summary>
internal sealed class BorderlessFullscreen
{
    private Vector2 windowedPosition;
    private int windowedWidth, windowedHeight;

    public bool IsOn { get; private set; }

    public void Toggle()
    {
        if (!IsOn)
        {
            windowedPosition = Raylib.GetWindowPosition();
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            IsOn = true;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
            IsOn = false;
        }
    }
}
