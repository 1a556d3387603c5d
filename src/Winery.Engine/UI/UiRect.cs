using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// Layout of one UI element inside its parent's rect (the <see cref="UiRect"/> on the parent
/// object). Layout space is y up: anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top
/// right, and a positive <see cref="anchoredPosition"/>.Y moves the element up.
/// <list type="bullet">
/// <item>The anchors mark two points of the parent rect; equal anchors pin the element to one
/// point, different ones stretch it with the parent.</item>
/// <item>The element's size is the anchors' span plus <see cref="sizeDelta"/>; its <see cref="pivot"/>
/// (0..1 of its own size) sits at the anchors' point blended by the pivot, moved by
/// <see cref="anchoredPosition"/>.</item>
/// <item>The object's transform carries only the motion tweens give the element: its local
/// position (x, y) is an offset from the laid-out place and its local scale (x, y) scales the
/// element and its children about the pivot. Scene data leaves them at rest (0 and 1).
/// Rotation is the host's to draw; layout and hit tests ignore it.</item>
/// </list>
/// The rect on a canvas object is the canvas itself: a screen canvas covers the screen, a world
/// canvas is <see cref="sizeDelta"/> canvas units with its pivot at the object's position.
/// Nothing is cached: every query follows the current screen size and values.
/// </summary>
public sealed class UiRect : Component
{
    [SceneField] public Vector2 anchorMin = new(0.5f, 0.5f);

    [SceneField] public Vector2 anchorMax = new(0.5f, 0.5f);

    [SceneField] public Vector2 pivot = new(0.5f, 0.5f);

    [SceneField] public Vector2 anchoredPosition;

    [SceneField] public Vector2 sizeDelta = new(100f, 100f);

    // The rect on the parent object, as last found (see ParentRect).
    private UiRect? keptParentRect;

    /// <summary>The canvas whose layout this element follows (the root of its rect chain), or null.</summary>
    public Canvas? Canvas => Frame().Canvas;

    /// <summary>Where a screen-canvas element is, in pixels (origin top left, y down).</summary>
    /// <exception cref="InvalidOperationException">The element is on a world canvas: ask <see cref="WorldCorners"/>.</exception>
    public PixelRect ScreenRect
    {
        get
        {
            var f = Frame();
            return ScreenRectOf(f, f.Canvas != null ? f.Canvas.ScaleFactor : 1f);
        }
    }

    /// <summary><see cref="ScreenRect"/> of this element laid out at <paramref name="f"/>, its canvas's scale factor worked out already.</summary>
    internal PixelRect ScreenRectOf(in UiFrame f, float scale)
    {
        if (f.Canvas != null && f.Canvas.IsWorldSpace)
            throw new InvalidOperationException($"'{Name}' is on the world canvas '{f.Canvas.Name}'; it has world corners, not a screen rect.");
        float screenHeight = UiScreen.Size(Runtime).Y;
        var (min, max) = f.Bounds();
        return new PixelRect(min.X * scale, screenHeight - max.Y * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }

    /// <summary>Corners of a world-canvas element in the plane of the canvas object (canvas units times its transform).</summary>
    /// <exception cref="InvalidOperationException">The element is not on a world canvas: ask <see cref="ScreenRect"/>.</exception>
    public UiCorners WorldCorners
    {
        get
        {
            var f = Frame();
            if (f.Canvas == null || !f.Canvas.IsWorldSpace)
                throw new InvalidOperationException($"'{Name}' is not on a world canvas; it has a screen rect, not world corners.");
            var (min, max) = f.Bounds();
            var canvas = f.Canvas.Transform;
            return new UiCorners(
                canvas.TransformPoint(new Vector3(min.X, min.Y, 0f)),
                canvas.TransformPoint(new Vector3(min.X, max.Y, 0f)),
                canvas.TransformPoint(new Vector3(max.X, max.Y, 0f)),
                canvas.TransformPoint(new Vector3(max.X, min.Y, 0f)));
        }
    }

    /// <summary>The element's own size in layout units, before any transform scale.</summary>
    public Vector2 Size
    {
        get
        {
            // The size alone, as Frame works it out, without the placement it does not need.
            var parentRect = ParentRect();
            if (parentRect != null) return SizeIn(parentRect.Size);
            return Frame().Size;
        }
    }

    /// <summary>
    /// The rect on the parent object, as GetComponent finds it. Once found it is kept while the
    /// parent stays and the rect lives: components join an object at the end, so the first live
    /// rect stays the first, and layouts ask for it every frame.
    /// </summary>
    private UiRect? ParentRect()
    {
        var parentTransform = Transform.Parent;
        if (parentTransform == null) return null;
        if (keptParentRect != null && SameInstance(keptParentRect.Transform, parentTransform)) return keptParentRect;
        return keptParentRect = parentTransform.SceneObject.GetComponent<UiRect>();
    }

    private Vector2 SizeIn(Vector2 parentSize) => parentSize * anchorMax - parentSize * anchorMin + sizeDelta;

    internal UiFrame Frame()
    {
        var parent = ParentFrame(out bool isCanvasRoot);
        if (isCanvasRoot) return parent;
        return FrameIn(parent);
    }

    /// <summary>
    /// The frame of this element inside <paramref name="parent"/>, the frame of the rect on its
    /// parent object: what <see cref="Frame"/> gives when that rect's frame is known already.
    /// </summary>
    internal UiFrame FrameIn(in UiFrame parent)
    {
        var anchorLow = parent.Size * anchorMin;
        var anchorHigh = parent.Size * anchorMax;
        var size = SizeIn(parent.Size);
        var local = Transform.LocalPosition;
        var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition + new Vector2(local.X, local.Y);
        var ls = Transform.LocalScale;
        var ownScale = new Vector2(ls.X, ls.Y);
        // The element's own origin (its unscaled bottom-left corner), carried through its scale about the pivot.
        var originInParent = pivotAt - ownScale * (size * pivot);
        return new UiFrame(parent.Origin + parent.Scale * originInParent, parent.Scale * ownScale, size, parent.Canvas);
    }

    private UiFrame ParentFrame(out bool isCanvasRoot)
    {
        isCanvasRoot = false;
        var parentRect = ParentRect();
        if (parentRect != null) return parentRect.Frame();

        var own = GetComponent<Canvas>();
        if (own != null)
        {
            isCanvasRoot = true;
            return own.IsWorldSpace
                ? new UiFrame(-sizeDelta * pivot, Vector2.One, sizeDelta, own)
                : new UiFrame(Vector2.Zero, Vector2.One, own.Size, own);
        }

        // A rect whose parent has none lays out against the canvas above it, or the bare screen.
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas != null)
        {
            var canvasRect = canvas.GetComponent<UiRect>();
            if (canvasRect != null) return canvasRect.Frame();
            return new UiFrame(Vector2.Zero, Vector2.One, canvas.Size, canvas);
        }
        return new UiFrame(Vector2.Zero, Vector2.One, UiScreen.Size(Runtime), null);
    }
}

/// <summary>
/// A laid-out element: its own size in local units and the map from its local space (origin at
/// its bottom-left corner, y up) to its canvas: canvas point = Origin + Scale * local point.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Vector2 Size, Canvas? Canvas)
{
    /// <summary>Bottom-left and top-right corners in canvas units (a mirrored scale flips them back).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var far = Origin + Scale * Size;
        return (Vector2.Min(Origin, far), Vector2.Max(Origin, far));
    }
}
