namespace Winery.Desktop.Cli;

/// <summary>
/// The program's exit codes, so that scripts can tell a bad scene from a bad command line. Every code
/// has one meaning; the README's table lists them all.
/// </summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The scene could not be read or loaded.</summary>
    public const int SceneFailed = 1;

    /// <summary>The command line was wrong, asked for something this build cannot do, or no window could be opened.</summary>
    public const int Usage = 2;

    /// <summary>The screenshot asked for could not be saved, or its folder is missing (found before the run).</summary>
    public const int ScreenshotFailed = 3;

    /// <summary>The window's display went away while the game was running.</summary>
    public const int DisplayLost = 4;

    /// <summary>The scene grew past the runtime's object limit and was stopped.</summary>
    public const int SceneRunaway = 5;

    /// <summary>A native library the window needs (graphics, sound) is missing or cannot be loaded.</summary>
    public const int NativeLibraryMissing = 6;
}
