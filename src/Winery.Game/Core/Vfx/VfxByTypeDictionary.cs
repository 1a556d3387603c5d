using Utils.Collections;
using Winery.Engine.Particles;

namespace Core.Vfx;

/// <summary>The effect template of each effect kind.</summary>
public sealed class VfxByTypeDictionary : SerializableDictionary<VfxEventType, ParticleEffect>
{
}
