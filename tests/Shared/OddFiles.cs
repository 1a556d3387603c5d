using System.Diagnostics;

namespace Winery.Tests;

/// <summary>Things that can stand where a reader expects a regular file, and that read forever, block or are no file at all.</summary>
public enum OddFile
{
    LinkToZero,
    LinkToUrandom,
    LinkToNull,
    Fifo,
    LinkToFifo,
    Folder,
}

/// <summary>
/// Puts <see cref="OddFile"/>s in place for a test, and runs a read that may meet one so that the
/// test can never hang: a reader stuck opening a FIFO is let go by opening the FIFO's other end,
/// and the test fails instead.
/// </summary>
internal static class OddFiles
{
    public static readonly OddFile[] All = Enum.GetValues<OddFile>();

    /// <summary>Every one of <paramref name="cases"/> with every odd file, for a theory.</summary>
    public static TheoryData<T, OddFile> With<T>(IEnumerable<T> cases)
    {
        var data = new TheoryData<T, OddFile>();
        foreach (var c in cases)
            foreach (var kind in All) data.Add(c, kind);
        return data;
    }

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>, which must be free; the FIFO it made, if any, for <see cref="Within"/>.</summary>
    public static string? Make(string path, OddFile kind)
    {
        switch (kind)
        {
            case OddFile.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case OddFile.LinkToUrandom:
                File.CreateSymbolicLink(path, "/dev/urandom");
                return null;
            case OddFile.LinkToNull:
                File.CreateSymbolicLink(path, "/dev/null");
                return null;
            case OddFile.Fifo:
                MakeFifo(path);
                return path;
            case OddFile.LinkToFifo:
                string fifo = path + ".fifo";
                MakeFifo(fifo);
                File.CreateSymbolicLink(path, fifo);
                return fifo;
            default:
                Directory.CreateDirectory(path);
                return null;
        }
    }

    /// <summary><see cref="Make"/> when <paramref name="kind"/> is given, else a regular file of <paramref name="bytes"/>.</summary>
    public static string? MakeOrWrite(string path, OddFile? kind, byte[] bytes)
    {
        if (kind is { } odd) return Make(path, odd);
        File.WriteAllBytes(path, bytes);
        return null;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path} failed with {mkfifo.ExitCode}");
    }

    /// <summary>
    /// Runs <paramref name="work"/>, failing the test if it takes longer than <paramref name="patience"/>;
    /// <paramref name="fifo"/> is opened from the other side then, so that no thread stays stuck on it.
    /// </summary>
    public static T Within<T>(TimeSpan patience, string? fifo, Func<T> work)
    {
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Waiting on the continuation leaves the work's own exception to come out of GetResult unwrapped.
        var ended = task.ContinueWith(static _ => { }, TaskScheduler.Default);
        if (ended.Wait(patience)) return task.GetAwaiter().GetResult();
        // Opened for reading and writing a FIFO never waits, and it is the writer the stuck reader waits for.
        if (fifo is not null) new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite).Dispose();
        ended.Wait(patience);
        throw new TimeoutException($"still busy after {patience.TotalSeconds} s{(fifo is null ? "" : $" with the FIFO {fifo}")}");
    }

    /// <summary><see cref="Within{T}"/> for work that gives nothing back.</summary>
    public static void Within(TimeSpan patience, string? fifo, Action work) =>
        Within(patience, fifo, () =>
        {
            work();
            return true;
        });
}
