using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Core.Vfx;

/// <summary>The designers' table of effect templates, looked up by effect kind.</summary>
public sealed class VfxStorage : Component
{
    [SceneField] public VfxByTypeDictionary effectsByType = new();

    /// <summary>The template for <paramref name="type"/>; a kind missing from the table fails the call.</summary>
    public ParticleEffect GetVfx(VfxEventType type) => effectsByType[type];
}
