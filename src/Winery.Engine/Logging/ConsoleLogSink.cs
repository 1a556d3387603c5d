namespace Winery.Engine.Logging;

/// <summary>
/// Writes to standard error, so that standard output stays free for reports. A player's console
/// shows warnings and errors; info lines are for the log file, or the console when asked for.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? writer;

    /// <param name="writer">Where lines go; standard error when null.</param>
    public ConsoleLogSink(TextWriter? writer = null)
    {
        this.writer = writer;
    }

    /// <summary>The least level written; lines below it are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var w = writer ?? Console.Error;
        switch (level)
        {
            case LogLevel.Error:
                w.Write("error: ");
                break;
            case LogLevel.Warning:
                w.Write("warning: ");
                break;
        }
        w.WriteLine(message);
    }
}
