using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>Destroys its object a set time after it is created.</summary>
public sealed class DestroySelf : Component
{
    [SceneField] public float destroyIn;

    protected override void OnCreated() => Destroy(SceneObject, destroyIn);
}
