using System.Numerics;

namespace Winery.Engine;

/// <summary>One UI element under a screen point: the graphic hit and the ray caster that found it.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, UiRaycaster Raycaster, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;

    public int SortingOrder => Raycaster.SortingOrder;
}
