using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>What the loader keeps per runtime: the component types data may name, and the templates read so far.</summary>
internal sealed class SceneLoaderState
{
    private ComponentRegistry? registry;

    public static SceneLoaderState Of(Runtime runtime) => runtime.Loading;

    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);

    public ComponentRegistry Registry(Runtime runtime) => registry ??= new ComponentRegistry(runtime.Options.ComponentAssemblies);
}
