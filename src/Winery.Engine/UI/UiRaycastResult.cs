using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>One UI element under a screen point: the graphic hit and the ray caster that found it.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, UiRaycaster Raycaster, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;

    public int SortingOrder => Raycaster.SortingOrder;
}
