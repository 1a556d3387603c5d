using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Winery.Engine.Rendering;

/// <summary>Draws one of the primitive shapes with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [SceneField] public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    public override Bounds LocalBounds => PrimitiveMeshes.LocalBounds(mesh);
}
