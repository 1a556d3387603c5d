using Winery.Engine.Logging;

namespace Winery.Desktop.Window;

/// <summary>
/// A sink for lines that come before the log is open: the graphics library speaks while the
/// window opens, and the log file and its sinks are made on another thread meanwhile. It keeps
/// what it is given until <see cref="Attach"/> names the sinks, then hands those lines on in
/// their order, and every later line straight through. Any thread may write.
/// </summary>
internal sealed class DeferredLogSink : ILogSink
{
    private readonly Lock gate = new();
    private List<LogEntry>? kept = new();
    private IReadOnlyList<ILogSink> sinks = Array.Empty<ILogSink>();

    public void Write(LogLevel level, string message)
    {
        if (Volatile.Read(ref kept) is not null)
        {
            lock (gate)
            {
                if (kept is not null)
                {
                    kept.Add(new LogEntry(level, message));
                    return;
                }
            }
        }
        Pass(sinks, level, message);
    }

    /// <summary>From now on lines go to <paramref name="to"/>, the kept ones first. Only the first call counts.</summary>
    public void Attach(IReadOnlyList<ILogSink> to)
    {
        lock (gate)
        {
            if (kept is null) return;
            foreach (var entry in kept) Pass(to, entry.Level, entry.Message);
            sinks = to;
            Volatile.Write(ref kept, null);
        }
    }

    private static void Pass(IReadOnlyList<ILogSink> to, LogLevel level, string message)
    {
        for (int i = 0; i < to.Count; i++) to[i].Write(level, message);
    }
}
