using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// Lays the shown children of its element out left to right in rows, starting a new row when the
/// next child would not fit in the element's width, so a bar that holds one row on a wide screen
/// wraps into two on a narrow one. Each child keeps its size and is pinned to the element's
/// top-left corner at its place (a stretched child keeps the size it had when first laid out);
/// children are centred in their row's height. A child that is itself a flow layout is laid out first, so groups can be nested:
/// a group that does not wrap takes the width of its one row and moves as a whole.
/// <para>
/// The layout is done when the component is enabled, when the screen changes size and when the
/// element's width or the set of shown children changed since the last frame; between those it
/// costs a glance at the children and allocates nothing.
/// </para>
/// </summary>
public sealed class UiFlowLayout : Component
{
    private const float FitTolerance = 0.01f;

    /// <summary>Room kept free inside the element: x on the left and right, y at the top and bottom.</summary>
    [SceneField] public Vector2 padding;

    /// <summary>Gap between neighbours in a row (x) and between rows (y).</summary>
    [SceneField] public Vector2 spacing;

    /// <summary>Whether rows wrap at the element's width; without, there is one row and the element's width follows it.</summary>
    [SceneField] public bool wrap = true;

    /// <summary>Whether the element's height follows its rows.</summary>
    [SceneField] public bool fitHeight = true;

    [SceneField] public UiFlowJustify justify = UiFlowJustify.Start;

    // The rect this lays out, found once: components are only ever added after it, so it stays
    // the object's first rect until it is destroyed, and then it compares equal to null.
    private UiRect? ownRect;
    private float laidOutWidth = float.NaN;
    private int laidOutChildren = -1;
    private Action<Screen>? onScreenChanged;

    /// <summary>How many rows the last layout made.</summary>
    public int Rows { get; private set; }

    /// <summary>Places the children now; the component does this by itself whenever something it follows changed.</summary>
    public void Layout()
    {
        var rect = OwnRect();
        if (rect == null) return;
        var children = Transform;
        int count = children.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = children.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            var childRect = child.GetComponent<UiRect>();
            if (childRect == null) continue;
            if (childRect.anchorMin != childRect.anchorMax)
            {
                // A stretched child keeps the size it has now, pinned like the others.
                var size = childRect.Size;
                childRect.anchorMin = childRect.anchorMax = new Vector2(0f, 1f);
                childRect.sizeDelta = size;
            }
            var nested = child.GetComponent<UiFlowLayout>();
            if (nested != null && nested.Enabled) nested.Layout();
        }

        float innerWidth = rect.Size.X - 2f * padding.X;
        float y = padding.Y;
        float widest = 0f;
        int rows = 0;
        int next = NextItem(0);
        while (next < count)
        {
            int start = next, end = next, items = 0;
            float rowWidth = 0f, rowHeight = 0f;
            for (int i = next; i < count; i = NextItem(i + 1))
            {
                var size = SizeOf(i);
                float width = rowWidth + (items > 0 ? spacing.X : 0f) + size.X;
                if (items > 0 && wrap && width > innerWidth + FitTolerance) break;
                rowWidth = width;
                rowHeight = MathF.Max(rowHeight, size.Y);
                items++;
                end = i + 1;
            }
            if (rows > 0) y += spacing.Y;
            PlaceRow(start, end, items, wrap ? innerWidth - rowWidth : 0f, y, rowHeight);
            y += rowHeight;
            widest = MathF.Max(widest, rowWidth);
            rows++;
            next = NextItem(end);
        }
        Rows = rows;

        var own = rect.Size;
        float height = y + padding.Y;
        if (!wrap) rect.sizeDelta.X += widest + 2f * padding.X - own.X;
        if (fitHeight) rect.sizeDelta.Y += height - own.Y;
        laidOutWidth = rect.Size.X;
        laidOutChildren = ShownChildren();
    }

    protected internal override void OnEnabled()
    {
        onScreenChanged ??= _ => Layout();
        Runtime.Screen.Changed += onScreenChanged;
        Layout();
    }

    protected internal override void OnDisabled()
    {
        if (onScreenChanged != null) Runtime.Screen.Changed -= onScreenChanged;
    }

    // A parent's layout, a tween on the parent's size or a child shown or hidden shows up here.
    protected internal override void LateUpdate()
    {
        var rect = OwnRect();
        if (rect == null) return;
        if (rect.Size.X != laidOutWidth || ShownChildren() != laidOutChildren) Layout();
    }

    private UiRect? OwnRect()
    {
        if (ownRect == null) ownRect = GetComponent<UiRect>();
        return ownRect;
    }

    private void PlaceRow(int start, int end, int items, float room, float top, float rowHeight)
    {
        float x = padding.X;
        float gap = spacing.X;
        if (room > 0f)
        {
            if (justify == UiFlowJustify.Center) x += room * 0.5f;
            else if (justify == UiFlowJustify.SpaceBetween && items > 1) gap += room / (items - 1);
        }
        for (int i = NextItem(start); i < end; i = NextItem(i + 1))
        {
            var child = Transform.GetChild(i).GetComponent<UiRect>()!;
            var size = child.sizeDelta;
            child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
            float childTop = top + (rowHeight - size.Y) * 0.5f;
            // Layout space is y up from the pinned top-left corner, so going down the rows is negative.
            child.anchoredPosition = new Vector2(x + size.X * child.pivot.X, -childTop - size.Y * (1f - child.pivot.Y));
            x += size.X + gap;
        }
    }

    /// <summary>The first child at or after <paramref name="from"/> that is shown and has a rect, or the child count.</summary>
    private int NextItem(int from)
    {
        var t = Transform;
        int count = t.ChildCount;
        for (int i = from; i < count; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf && child.GetComponent<UiRect>() != null) return i;
        }
        return count;
    }

    /// <summary>A child's size: its size delta, which is its size once it is pinned to one point.</summary>
    private Vector2 SizeOf(int index) => Transform.GetChild(index).GetComponent<UiRect>()!.sizeDelta;

    // A count with each shown child's index mixed in, so hiding one child and showing another changes it too.
    private int ShownChildren()
    {
        var t = Transform;
        int signature = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) signature = signature * 31 + i + 1;
        return signature;
    }
}
