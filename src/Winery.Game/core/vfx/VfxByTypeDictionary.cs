using Utils;
using Winery.Engine;

namespace Core.Vfx;

/// <summary>The effect template of each effect kind.</summary>
public sealed class VfxByTypeDictionary : SerializableDictionary<VfxEventType, ParticleEffect>
{
}
