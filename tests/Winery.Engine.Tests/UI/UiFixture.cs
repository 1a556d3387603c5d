using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.UI;

/// <summary>Small UI trees built in code: a screen canvas and elements under it.</summary>
internal static class UiFixture
{
    public const int UiLayer = 5;

    public static Runtime NewRuntime(int width = 800, int height = 600) =>
        new(new RuntimeOptions { RethrowFailures = true, ScreenWidth = width, ScreenHeight = height });

    public static Canvas AddCanvas(Runtime rt, string name = "canvas", int sortingOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var obj = rt.CreateObject(name);
        obj.Layer = UiLayer;
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element pinned at one anchor point, <paramref name="size"/> units big.</summary>
    public static UiRect AddRect(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        AddRect(parent, name, anchor, anchor, pivot, position, size);

    public static UiRect AddRect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = parent.Runtime.CreateObject(name, parent.Transform);
        obj.Layer = UiLayer;
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A hit-testable image filling a centred rect given in pixels from the top left of an 800 x 600 screen.</summary>
    public static UiImage AddImage(Component parent, string name, float x, float y, float w, float h)
    {
        var parentRect = parent.GetComponent<UiRect>()!.ScreenRect;
        // Pin the image to its parent's top-left corner and move it down by y.
        var rect = AddRect(parent, name, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x - parentRect.X, -(y - parentRect.Y)), new Vector2(w, h));
        return rect.SceneObject.AddComponent<UiImage>();
    }
}
