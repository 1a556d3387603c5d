namespace Winery.Desktop.Cli;

/// <summary>The program's exit codes, so that scripts can tell a bad scene from a bad command line.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The scene could not be read or loaded.</summary>
    public const int SceneFailed = 1;

    /// <summary>The command line was wrong, or asked for something this build cannot do.</summary>
    public const int Usage = 2;

    /// <summary>The run played, but the screenshot it was asked for could not be saved.</summary>
    public const int ScreenshotFailed = 3;
}
