using Winery.Engine;

namespace Utils;

/// <summary>Despite its name, destroys its object (not merely deactivates it) a set time after it is created.</summary>
public sealed class DisableSelf : Component
{
    [SceneField] public float disableIn;

    protected override void OnCreated() => Destroy(SceneObject, disableIn);
}
