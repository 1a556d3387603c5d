namespace Winery.Engine;

/// <summary>Reads scene files into a runtime.</summary>
internal static class SceneLoader
{
    public static void Load(Runtime runtime, string path)
    {
        _ = runtime;
        throw new SceneLoadException($"{path}: scene loading is not built yet.");
    }
}
