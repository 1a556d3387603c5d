namespace Winery.Engine.Logging;

/// <summary>Where log lines go: the console, a file, a list a test reads.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
