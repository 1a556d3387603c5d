/*
 * Builds a HostEnvironment whose variables, streams and console sink belong to one test, so that a
 * test can set what the host reads and look at what it wrote.
 */
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests;

/// <summary>A host environment with its own variables, captured streams and a home folder that is deleted after the test.</summary>
internal sealed class TestEnvironment : IDisposable
{
    private readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);

    public TestEnvironment()
    {
        Home = Directory.CreateTempSubdirectory("winery-desktop-test-").FullName;
        variables["HOME"] = Home;
        Env = new HostEnvironment
        {
            GetVariable = name => variables.TryGetValue(name, out var v) ? v : null,
            Out = Out,
            Error = Error,
            ConsoleSink = new MemoryLogSink(),
            BaseDirectory = AppContext.BaseDirectory,
        };
    }

    public string Home { get; }

    public StringWriter Out { get; } = new();

    public StringWriter Error { get; } = new();

    public HostEnvironment Env { get; }

    /// <summary>
    /// The dictionary is looked up at each GetVariable call, so a variable set after construction
    /// is seen by later reads.
    /// </summary>
    public void Set(string name, string value) => variables[name] = value;

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted for an IOException does not fail the test; other
            // exceptions still come out.
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
