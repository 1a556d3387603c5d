using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Core.Production;

/// <summary>Scrolls the belt surface (the renderer's second material) all the time.</summary>
public sealed class ConveyorLineAnimator : Component
{
    private const int BeltMaterialIndex = 1;

    [SceneField(Required = true)] public MeshRenderer conveyorRenderer = null!;
    [SceneField(Required = true)] public ConveyorLineAnimatorConfig config = new();

    private Material conveyorMaterial = null!;

    // The renderer's own copy, so belts that share the material do not scroll each other.
    protected override void OnCreated() => conveyorMaterial = conveyorRenderer.Materials[BeltMaterialIndex];

    protected override void Update()
    {
        var offset = conveyorMaterial.textureOffset;
        conveyorMaterial.textureOffset = new Vector2(offset.X + Time.DeltaTime * config.OffsetSpeed, offset.Y);
    }
}
