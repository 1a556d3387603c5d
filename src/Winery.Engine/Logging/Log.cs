namespace Winery.Engine.Logging;

/// <summary>
/// Info and error lines of one runtime, fanned out to its sinks.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public int ErrorCount { get; private set; }

    public int InfoCount { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message)
    {
        InfoCount++;
        for (int i = 0; i < sinks.Count; i++) Safe(sinks[i], LogLevel.Info, message);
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
