namespace Winery.PlantBuilder;

/// <summary>
/// Writes the plant's scene files and templates into the content folder:
/// <c>dotnet run --project tools/Winery.PlantBuilder [-- CONTENT_DIR]</c>. A test checks that the
/// committed files are what this writes, so edit the builder, not the JSON.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "content");
        foreach (var (path, text) in Scenes.All())
        {
            var full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            Console.WriteLine($"wrote {full}");
        }
        return 0;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the builder inside the repository, or give the content folder.");
    }
}
