using System.Text;

namespace Winery.Engine.Logging;

/// <summary>
/// Appends log lines to a file, each prefixed with the local time and its level:
/// <c>2026-12-22T23:00:28.123+01:00 error: message</c>. The file and its folder are made when
/// missing. A log file is a convenience, never a reason to stop the game: when the file cannot be
/// opened, or a write or flush fails (a full disk, a file system gone read-only), one line says so
/// on the problem writer (standard error) and the sink drops what it is given from then on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;
    private readonly Func<DateTimeOffset> clock;
    private readonly TextWriter? problems;

    // The graphics library's messages arrive on whichever thread it logs from, while a scene may
    // be loading on another: one line at a time, whole.
    private readonly Lock gate = new();

    /// <param name="path">The log file; lines are added at its end.</param>
    /// <param name="problems">Where a failure to open the file is reported (standard error when null).</param>
    /// <param name="clock">The time stamped on each line (the local time when null).</param>
    public FileLogSink(string path, TextWriter? problems = null, Func<DateTimeOffset>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        FilePath = path;
        this.problems = problems;
        this.clock = clock ?? (static () => DateTimeOffset.Now);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Shared for reading and writing, so that a second copy of the game or a `tail -f`
            // does not lock anyone out.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            (problems ?? Console.Error).WriteLine($"winery: cannot open the log file {path} ({e.Message}); logging to the console only.");
        }
    }

    public string FilePath { get; }

    /// <summary>Whether lines reach the file.</summary>
    public bool IsOpen => writer is not null;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var w = writer;
            if (w is null) return;
            Span<char> stamp = stackalloc char[40];
            // Round-trip format with the offset, to the millisecond: sortable and unambiguous.
            clock().TryFormat(stamp, out int length, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                w.Write(stamp[..length]);
                w.Write(level switch { LogLevel.Error => " error: ", LogLevel.Warning => " warning: ", _ => " info: " });
                w.WriteLine(message);
            }
            catch (IOException e)
            {
                GiveUp(w, e);
            }
        }
    }

    /// <summary>Closes the file; lines written afterwards are dropped.</summary>
    public void Dispose()
    {
        StreamWriter? w;
        lock (gate)
        {
            w = writer;
            writer = null;
        }
        if (w is null) return;
        try
        {
            w.Dispose();
        }
        catch (IOException e)
        {
            Report(e);
        }
    }

    // The file stops here: what could not be written is lost, the game goes on.
    private void GiveUp(StreamWriter w, IOException e)
    {
        writer = null;
        Report(e);
        try
        {
            w.Dispose();
        }
        catch (IOException)
        {
            // Its last buffer cannot be written either; that was said already.
        }
    }

    private void Report(IOException e) =>
        (problems ?? Console.Error).WriteLine($"winery: cannot write the log file {FilePath} ({e.Message}); logging to the console only.");
}
