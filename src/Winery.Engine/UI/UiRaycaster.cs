using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point. Only graphics that are ray-cast targets,
/// enabled, on active objects, with a rect, and whose nearest canvas is this one count; nested
/// canvases need a ray caster of their own. The object's layer does not matter here: callers that
/// care (the GUI helper's layer mask) filter the hits, and the click checker wants them all.
/// World canvases are not hit-tested: that needs a camera to carry the screen point into the
/// canvas plane, and the world canvases of this game only show bars. Their ray casters find nothing.
/// </summary>
public sealed class UiRaycaster : Component
{
    private readonly List<Graphic> graphics = new();

    /// <summary>The canvas on this object, or null.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    public int SortingOrder
    {
        get
        {
            var canvas = Canvas;
            return canvas != null ? canvas.sortingOrder : 0;
        }
    }

    /// <summary>
    /// Appends the elements under <paramref name="screenPoint"/> to <paramref name="results"/>,
    /// topmost first (later in the hierarchy is on top: children over parents, later siblings over
    /// earlier ones), and returns how many it appended.
    /// </summary>
    public int Raycast(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas == null || !canvas.IsActiveAndEnabled || canvas.IsWorldSpace) return 0;
        SceneObject.GetComponentsInChildren(graphics);
        int added = 0;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!Hits(g, canvas, screenPoint)) continue;
            results.Add(new UiRaycastResult(g, this, screenPoint));
            added++;
        }
        graphics.Clear();
        return added;
    }

    /// <summary>Whether any element of this canvas lies under the point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas == null || !canvas.IsActiveAndEnabled || canvas.IsWorldSpace) return false;
        SceneObject.GetComponentsInChildren(graphics);
        bool hit = false;
        for (int i = 0; i < graphics.Count && !hit; i++) hit = Hits(graphics[i], canvas, screenPoint);
        graphics.Clear();
        return hit;
    }

    private static bool Hits(Graphic g, Canvas canvas, Vector2 screenPoint)
    {
        if (!g.raycastTarget || !g.IsActiveAndEnabled) return false;
        var rect = g.Rect;
        if (rect == null) return false;
        if (!SameInstance(g.GetComponentInParent<Canvas>(), canvas)) return false;
        return rect.ScreenRect.Contains(screenPoint);
    }

    protected internal override void OnEnabled() => Runtime.Ui.Raycasters.Add(this);

    protected internal override void OnDisabled() => Runtime.Ui.Raycasters.Remove(this);
}
