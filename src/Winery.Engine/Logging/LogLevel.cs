namespace Winery.Engine.Logging;

/// <summary>How much a line matters, least first: sinks that filter keep a level and everything above it.</summary>
public enum LogLevel
{
    /// <summary>What happened: the run's start, the scene's framing, the analytics stand-ins. Kept in the log file, on the console only when asked for.</summary>
    Info,

    /// <summary>Something the player may want to know about that the game works around: a fallback font, no sound device.</summary>
    Warning,

    /// <summary>Something went wrong.</summary>
    Error,
}
