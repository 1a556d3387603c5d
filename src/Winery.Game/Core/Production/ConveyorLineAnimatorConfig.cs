using Winery.Engine.Core;

namespace Core.Production;

/// <summary>How fast a belt's texture scrolls, in texture widths per second of game time.</summary>
public sealed class ConveyorLineAnimatorConfig
{
    [SceneField] public float OffsetSpeed = 0.1f;
}
