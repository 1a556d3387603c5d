using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>Despite its name, destroys its object (not merely deactivates it) a set time after it is created.</summary>
public sealed class DisableSelf : Component
{
    [SceneField] public float disableIn;

    protected override void OnCreated() => Destroy(SceneObject, disableIn);
}
