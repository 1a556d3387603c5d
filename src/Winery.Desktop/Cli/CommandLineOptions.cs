using Winery.Engine.Logging;

namespace Winery.Desktop.Cli;

/// <summary>The command line, read.</summary>
internal sealed record CommandLineOptions
{
    public const double DefaultSeconds = 60;

    /// <summary>The longest headless run: a day of game time (5,184,000 frames).</summary>
    public const double MaxSeconds = 86_400;

    public HostMode Mode { get; init; } = HostMode.Window;

    /// <summary>Seconds of game time a headless run plays.</summary>
    public double Seconds { get; init; } = DefaultSeconds;

    /// <summary>Seed of the runtime's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The scene file to play, as given; null for the default plant.</summary>
    public string? ScenePath { get; init; }

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFps = 60;
    public const int MinSide = 64;
    public const int MaxSide = 16384;
    public const int MaxFps = 1000;

    /// <summary>Window size in pixels when not fullscreen.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Start in the borderless fullscreen window.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>A window of a phone's shape, upright, sized to the monitor (<see cref="Width"/> and <see cref="Height"/> are left alone).</summary>
    public bool Phone { get; init; }

    /// <summary>The frame rate cap; 0 draws as fast as the machine can.</summary>
    public int Fps { get; init; } = DefaultFps;

    /// <summary>Quit after this many frames (automation); null plays until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file the last frame is saved to when the run ends; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A scripted input file (JSON lines) played instead of the mouse; null reads the mouse.</summary>
    public string? InputPath { get; init; }

    /// <summary>Whether <see cref="Seconds"/> was given: a recorded session plays as long as it was recorded unless told otherwise.</summary>
    public bool SecondsGiven { get; init; }

    /// <summary>A file (JSON lines) the session is recorded into, for <see cref="InputPath"/> to replay; null records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A file the run's JSON report is written to when it ends (a window's; headless prints it too); null writes none.</summary>
    public string? ReportPath { get; init; }

    /// <summary>A WAV file that gets every sample the mixer sends to the sound device; null writes none.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Save every this many frames a numbered PNG into <see cref="ScreenshotFolder"/>; null saves none.</summary>
    public int? ScreenshotEvery { get; init; }

    /// <summary>The folder of <see cref="ScreenshotEvery"/>'s pictures.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The least level of log line standard error shows (<c>--verbose</c> info, <c>--quiet</c> errors only); the log file keeps all.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Warning;
}
