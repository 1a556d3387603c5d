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
}
