using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Navigation;

/// <summary>
/// A box that agents walk around (shelves, machines). The box is <see cref="size"/> around
/// <see cref="center"/> in the object's own space; <see cref="margin"/> metres are added on every
/// side so that an agent's centre keeps its body clear of the box. The box blocks whatever its
/// height: the plant has no bridges to walk under.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    [SceneField] public Vector3 size = Vector3.One;
    [SceneField] public Vector3 center;

    /// <summary>Clearance in metres, usually the agents' radius.</summary>
    [SceneField] public float margin = 0.3f;

    protected internal override void OnEnabled() => Runtime.Navigation.AddObstacle(this);

    protected internal override void OnDisabled() => Runtime.Navigation.RemoveObstacle(this);
}
