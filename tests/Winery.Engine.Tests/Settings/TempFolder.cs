namespace Winery.Engine.Tests.Settings;

/// <summary>A folder of its own for one test, removed afterwards; never the real settings folder.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("winery-test-").FullName;
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temp folder is not worth failing a test over.
        }
    }
}
