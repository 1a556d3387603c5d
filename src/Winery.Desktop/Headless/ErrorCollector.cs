using Winery.Engine.Logging;

namespace Winery.Desktop.Headless;

/// <summary>
/// The error lines of a headless run, for its report. Info lines are not kept (they are in the log
/// file), and past <see cref="MaxKept"/> errors only their number is: an eight-hour run must not
/// grow its memory with its log.
/// </summary>
internal sealed class ErrorCollector : ILogSink
{
    public const int MaxKept = 1000;

    private readonly List<string> errors = new();
    private long dropped;

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        if (errors.Count < MaxKept) errors.Add(message);
        else dropped++;
    }

    /// <summary>The kept lines, then one line saying how many more there were.</summary>
    public IReadOnlyList<string> Lines()
    {
        if (dropped == 0) return errors.ToArray();
        var all = new List<string>(errors) { $"... and {dropped} more error line{(dropped == 1 ? "" : "s")}." };
        return all;
    }
}
