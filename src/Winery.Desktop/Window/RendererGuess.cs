namespace Winery.Desktop.Window;

/// <summary>
/// Whether the window will be drawn by a software rasteriser, guessed before the window opens,
/// because multisampling has to be chosen then. On Mesa's llvmpipe 4× multisampling halves the
/// frame rate (the resolve and the four samples are all CPU work), so a software-drawn window
/// goes without it. The guess: Mesa told to render in software, or a Linux machine without any
/// GPU device node. After the window opens the renderer's own name settles it (see <see cref="GlInfo"/>).
/// </summary>
internal static class RendererGuess
{
    public static bool LikelySoftware(Func<string, string?> getVariable, Func<string, bool> pathExists)
    {
        string? forced = getVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        string? driver = getVariable("GALLIUM_DRIVER");
        if (driver is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        return !pathExists("/dev/dri") && !pathExists("/dev/nvidia0");
    }
}
