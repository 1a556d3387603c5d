namespace Winery.Desktop;

/// <summary>
/// The build's scenes: the JSON files in content/scenes/, the plant first and the rest by name,
/// so that scene index 0 is always the game itself.
/// </summary>
internal static class SceneCatalog
{
    public const string DefaultSceneFile = "plant.json";

    public static string ScenesFolder(string contentRoot) => Path.Combine(contentRoot, "scenes");

    public static string DefaultScenePath(string contentRoot) => Path.Combine(ScenesFolder(contentRoot), DefaultSceneFile);

    public static List<string> Find(string contentRoot)
    {
        var folder = ScenesFolder(contentRoot);
        var scenes = new List<string>();
        if (!Directory.Exists(folder)) return scenes;
        scenes.AddRange(Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly));
        scenes.Sort(static (a, b) =>
        {
            bool aPlant = string.Equals(Path.GetFileName(a), DefaultSceneFile, StringComparison.Ordinal);
            bool bPlant = string.Equals(Path.GetFileName(b), DefaultSceneFile, StringComparison.Ordinal);
            if (aPlant != bPlant) return aPlant ? -1 : 1;
            return string.CompareOrdinal(a, b);
        });
        return scenes;
    }
}
