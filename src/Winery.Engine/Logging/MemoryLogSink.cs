namespace Winery.Engine.Logging;

/// <summary>Keeps every line, for tests and for the headless report.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>The lines that are not errors: info lines and warnings (a warning is news, not a fault).</summary>
    public IEnumerable<string> Infos => entries.Where(e => e.Level != LogLevel.Error).Select(e => e.Message);

    public void Write(LogLevel level, string message) => entries.Add(new LogEntry(level, message));

    public void Clear() => entries.Clear();
}

public readonly record struct LogEntry(LogLevel Level, string Message);
