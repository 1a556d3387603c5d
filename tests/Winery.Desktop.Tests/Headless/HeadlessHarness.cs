using System.Text.Json.Nodes;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Headless;

/// <summary>
/// Runs <c>winery</c> in-process the way the command line does, with a home folder of its own
/// (so the real settings and log are never touched) and standard output caught for reading.
/// </summary>
internal sealed class HeadlessHarness : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("winery-desktop-test-").FullName;

    public string Home => home;

    /// <summary>The fields of a report that measure the machine rather than the game.</summary>
    public static readonly string[] MeasuredFields = { "wallSeconds", "frameMicroseconds", "allocatedBytesPerFrame", "managedHeap", "gc" };

    public (int Exit, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var env = new HostEnvironment
        {
            GetVariable = name => name == "HOME" ? home : null,
            Out = output,
            Error = error,
            ConsoleSink = new MemoryLogSink(),
            BaseDirectory = AppContext.BaseDirectory,
        };
        int exit = Program.Run(args, env);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>A headless run's report, parsed; fails the test when the run did not finish well.</summary>
    public JsonObject Report(params string[] args)
    {
        var (exit, output, error) = Run(args);
        Assert.True(exit == 0, $"winery exited with {exit}: {error}");
        return JsonNode.Parse(output)!.AsObject();
    }

    /// <summary>The report's text with the measured fields taken out: what must repeat exactly.</summary>
    public static string WithoutMeasurements(string reportJson)
    {
        var report = JsonNode.Parse(reportJson)!.AsObject();
        foreach (var field in MeasuredFields) report.Remove(field);
        return report.ToJsonString();
    }

    public static string ScenePath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "scenes", file);

    public void Dispose()
    {
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temp folder is not worth failing a test over.
        }
    }
}
