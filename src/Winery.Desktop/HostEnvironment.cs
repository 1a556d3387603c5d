using Winery.Engine.Logging;

namespace Winery.Desktop;

/// <summary>
/// What the program takes from the process it runs in: environment variables, the standard
/// streams, the console's log sink and the folder the program (and its content) lives in. Tests
/// hand in their own, so that they never touch the real home folder or the real console.
/// </summary>
internal sealed class HostEnvironment
{
    public required Func<string, string?> GetVariable { get; init; }

    /// <summary>Standard output: reports only.</summary>
    public required TextWriter Out { get; init; }

    /// <summary>Standard error: the program's own messages.</summary>
    public required TextWriter Error { get; init; }

    /// <summary>Where log lines go on the console.</summary>
    public required ILogSink ConsoleSink { get; init; }

    /// <summary>The program's folder; content/ is found next to it.</summary>
    public required string BaseDirectory { get; init; }

    public string ContentRoot => Path.Combine(BaseDirectory, "content");

    /// <summary>The same environment with console lines going to <paramref name="sink"/>.</summary>
    public HostEnvironment WithConsoleSink(ILogSink sink) => new()
    {
        GetVariable = GetVariable,
        Out = Out,
        Error = Error,
        ConsoleSink = sink,
        BaseDirectory = BaseDirectory,
    };

    public static HostEnvironment FromProcess() => new()
    {
        GetVariable = Environment.GetEnvironmentVariable,
        Out = Console.Out,
        Error = Console.Error,
        ConsoleSink = new ConsoleLogSink(),
        BaseDirectory = AppContext.BaseDirectory,
    };
}
