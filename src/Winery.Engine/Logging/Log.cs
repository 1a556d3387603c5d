namespace Winery.Engine.Logging;

/// <summary>
/// Info and error lines of one runtime, fanned out to its sinks.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public int ErrorCount { get; private set; }

    public int InfoCount { get; private set; }

    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message)
    {
        InfoCount++;
        for (int i = 0; i < sinks.Count; i++) Safe(sinks[i], LogLevel.Info, message);
    }

    public void Warning(string message)
    {
        WarningCount++;
        for (int i = 0; i < sinks.Count; i++) Safe(sinks[i], LogLevel.Warning, message);
    }

    /// <summary>A line of the given level, for code that passes on lines it was handed.</summary>
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error:
                Error(message);
                break;
            case LogLevel.Warning:
                Warning(message);
                break;
            default:
                Info(message);
                break;
        }
    }

    public void Error(string message)
    {
        ErrorCount++;
        for (int i = 0; i < sinks.Count; i++) Safe(sinks[i], LogLevel.Error, message);
    }

    private static void Safe(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (IOException)
        {
            // A full disk or a closed console must not take the game down with it.
        }
    }
}
