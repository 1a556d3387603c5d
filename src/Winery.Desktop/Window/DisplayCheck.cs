namespace Winery.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib's window creation crashes the process without a
/// display, so the program asks the environment first and explains how to run instead.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "winery: there is no display ($DISPLAY and $WAYLAND_DISPLAY are unset); run it under 'xvfb-run -a winery', or play without a window with 'winery --headless'.";

    public static bool HasDisplay(Func<string, string?> getVariable) =>
        !string.IsNullOrWhiteSpace(getVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));
}
