namespace Winery.Engine.UI;

/// <summary>The enabled event systems and ray casters of one runtime, in the order they were enabled.</summary>
internal sealed class UiRegistry
{
    public readonly List<UiEventSystem> EventSystems = new(1);
    public readonly List<UiRaycaster> Raycasters = new(4);
}
