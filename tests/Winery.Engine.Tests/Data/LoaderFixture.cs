using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Data;

/// <summary>A content folder of its own and a runtime that may name this assembly's component types.</summary>
internal sealed class LoaderFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public LoaderFixture(bool registerTestTypes = true)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            RethrowFailures = true,
            ContentRoot = folder.Path,
            ComponentAssemblies = registerTestTypes ? new[] { typeof(LoaderFixture).Assembly } : Array.Empty<System.Reflection.Assembly>(),
        });
    }

    public Runtime Runtime { get; }

    public string ContentRoot => folder.Path;

    public void Write(string relative, string text)
    {
        var path = folder[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Load(string json) => SceneLoader.LoadFromString(Runtime, json, "test.json");

    public SceneLoadException LoadFails(string json) => Assert.Throws<SceneLoadException>(() => Load(json));

    /// <summary>Nothing of a failed load is in the runtime: no objects, no templates, no hooks run.</summary>
    public void AssertEmpty()
    {
        Assert.Empty(Runtime.Scene.Roots);
        Assert.Equal(0, Runtime.Scene.ObjectCount);
        Assert.Empty(SceneLoaderState.Of(Runtime).Templates);
        Assert.Empty(Runtime.Shared<HookLog>().Lines);
    }

    public void Dispose() => folder.Dispose();
}
