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

    /// <summary>
    /// The first element <see cref="Raycast"/> would report (the topmost under the point), or null,
    /// found in one walk down the canvas that works out each element's frame once from its
    /// parent's, rather than each element's frame and canvas afresh up the hierarchy; it stops at
    /// the first hit. The pointer asks this every frame.
    /// </summary>
    internal Graphic? TopmostAt(Vector2 screenPoint)
    {
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas == null || !canvas.IsActiveAndEnabled || canvas.IsWorldSpace) return null;
        var walk = new TopmostWalk(canvas, screenPoint);
        return walk.Visit(SceneObject, null, default);
    }

    /// <summary>
    /// The walk behind <see cref="TopmostAt"/>: the hierarchy's graphics in the reverse of the order
    /// <see cref="SceneObject.GetComponentsInChildren{T}(List{T}, bool)"/> lists them (last child
    /// first, an object's own graphics after its children's), each tested as <see cref="Hits"/> does.
    /// </summary>
    private struct TopmostWalk
    {
        private readonly Canvas canvas;
        private readonly Vector2 point;
        // The scale factor of the canvas the frames were last laid out against.
        private Canvas? scaled;
        private float scale;

        public TopmostWalk(Canvas canvas, Vector2 point)
        {
            this.canvas = canvas;
            this.point = point;
        }

        /// <param name="obj">The object to search, with what lies below it.</param>
        /// <param name="parentRect">The rect on the parent object when its frame is <paramref name="parentFrame"/>; null to lay the object out from scratch.</param>
        /// <param name="parentFrame">That rect's frame.</param>
        public Graphic? Visit(SceneObject obj, UiRect? parentRect, in UiFrame parentFrame)
        {
            if (!obj.ActiveSelf) return null;
            var comps = obj.ComponentSpan;
            UiRect? rect = null;
            bool canvasSeen = false;
            for (int i = 0; i < comps.Length; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (!canvasSeen && c is Canvas own)
                {
                    // Below a canvas of its own every graphic's nearest canvas is that one, never this.
                    if (!SameInstance(own, canvas)) return null;
                    canvasSeen = true;
                }
                if ((object?)rect is null && c is UiRect r) rect = r;
            }
            UiFrame frame = default;
            if ((object?)rect is not null) frame = (object?)parentRect is not null ? rect.FrameIn(parentFrame) : rect.Frame();

            var kids = obj.Transform.ChildSpan;
            for (int i = kids.Length - 1; i >= 0; i--)
            {
                var found = Visit(kids[i].SceneObject, rect, frame);
                if ((object?)found is not null) return found;
            }

            if ((object?)rect is null) return null;
            bool framed = false;
            PixelRect screen = default;
            for (int i = comps.Length - 1; i >= 0; i--)
            {
                if (comps[i] is not Graphic g || g.IsDestroyed || !g.raycastTarget || !g.IsActiveAndEnabled) continue;
                if (!framed)
                {
                    screen = rect.ScreenRectOf(frame, ScaleOf(frame.Canvas));
                    framed = true;
                }
                if (screen.Contains(point)) return g;
            }
            return null;
        }

        private float ScaleOf(Canvas? frameCanvas)
        {
            if (frameCanvas == null) return 1f;
            if (!SameInstance(frameCanvas, scaled))
            {
                scaled = frameCanvas;
                scale = frameCanvas.ScaleFactor;
            }
            return scale;
        }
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
