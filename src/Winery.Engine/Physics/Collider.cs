namespace Winery.Engine;

/// <summary>Base of the colliders. The physics world fills this in.</summary>
public abstract class Collider : Component
{
    [SceneField] public bool isTrigger;
}
