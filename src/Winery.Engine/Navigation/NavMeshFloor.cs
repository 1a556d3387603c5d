using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Navigation;

/// <summary>
/// A walkable rectangle on the ground: <see cref="size"/> metres along the object's own X and Z
/// axes, centred on its transform and at its height. Only the turn about Y counts; a floor tilted
/// about X or Z is baked flat.
/// </summary>
public sealed class NavMeshFloor : Component
{
    /// <summary>Width (local X) and depth (local Z) in metres, before the transform's scale.</summary>
    [SceneField] public Vector2 size = new(10f, 10f);

    protected internal override void OnEnabled() => Runtime.Navigation.AddFloor(this);

    protected internal override void OnDisabled() => Runtime.Navigation.RemoveFloor(this);
}
