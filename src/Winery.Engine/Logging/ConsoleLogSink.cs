namespace Winery.Engine.Logging;

/// <summary>Writes to standard error, so that standard output stays free for reports.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var err = Console.Error;
        err.WriteLine(level == LogLevel.Error ? "error: " + message : message);
    }
}
