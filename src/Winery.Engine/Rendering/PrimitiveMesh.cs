namespace Winery.Engine.Rendering;

/// <summary>
/// The shapes the host can draw. Each fits its unit box centred on the object's origin (see
/// <see cref="PrimitiveMeshes.LocalBounds"/>); scale the object to size it. Round shapes stand on
/// the Y axis.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>Diameter 0.5, height 1 (hemispheres included).</summary>
    Capsule,

    /// <summary>Base of diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,

    /// <summary>1 × 1 in X and Z, no thickness, facing up.</summary>
    Plane,

    /// <summary>A ring in the XZ plane: outer diameter 1, tube diameter 0.25.</summary>
    Torus,
}
