using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Logging;

namespace Winery.Engine.UI;

/// <summary>
/// The scene's pointer dispatcher: ray-casts the pointer against every enabled
/// <see cref="UiRaycaster"/>, keeps the hovered and pressed buttons' states, and clicks a button
/// when the pointer is pressed and then released over it. A press that is dragged off the button
/// and released elsewhere clicks nothing. Only the topmost element under the pointer counts, so a
/// panel over a button keeps it from being pressed.
/// <para>The host feeds the pointer once per frame through <see cref="ProcessPointer"/>.</para>
/// </summary>
public sealed class UiEventSystem : Component, IUiHitTester
{
    private readonly List<UiRaycaster> sorted = new(4);
    private UiButton? hoveredButton;
    private UiButton? pressedButton;

    /// <summary>The runtime's event system: the first enabled one, or null when the scene has none.</summary>
    public static UiEventSystem? Current(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var list = runtime.Ui.EventSystems;
        return list.Count > 0 ? list[0] : null;
    }

    public UiButton? HoveredButton => hoveredButton;

    public UiButton? PressedButton => pressedButton;

    /// <summary>
    /// Appends every element under the point from all ray casters to <paramref name="results"/>,
    /// topmost first: higher canvas sorting order first, and among equal orders the canvas later in
    /// the hierarchy first. Returns how many it appended.
    /// </summary>
    public int RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SortRaycasters();
        int added = 0;
        for (int i = 0; i < sorted.Count; i++) added += sorted[i].Raycast(screenPoint, results);
        sorted.Clear();
        return added;
    }

    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        var all = Runtime.Ui.Raycasters;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsPointerOverUi(screenPoint)) return true;
        return false;
    }

    /// <summary>Off for tests that feed <see cref="ProcessPointer"/> by hand.</summary>
    [SceneField] public bool followInput = true;

    bool IUiHitTester.IsOverUi(Vector2 screenPoint) => IsPointerOverUi(screenPoint);

    // The first finger drives the pointer (the mouse's left button is finger 0 when there are no touches).
    protected internal override void Update()
    {
        if (!followInput) return;
        var input = Runtime.Input;
        if (input.TouchCount == 0)
        {
            var mouse = new UiPointer(input.MousePosition, false, false, false);
            // With no mouse at all, no button is under it: the UI need not be searched.
            if (input.HasPointer) ProcessPointer(mouse);
            else PointerOver(mouse, null);
            return;
        }
        var touch = input.GetTouch(0);
        bool down = touch.Phase == TouchPhase.Began;
        bool up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        ProcessPointer(new UiPointer(touch.Position, down, !down && !up, up));
    }

    /// <summary>One frame of pointer: hover, press, and a click on release over the pressed button.</summary>
    public void ProcessPointer(UiPointer pointer) => PointerOver(pointer, ButtonAt(pointer.Position));

    /// <summary>As <see cref="ProcessPointer"/>, with the button under the pointer already known.</summary>
    private void PointerOver(UiPointer pointer, UiButton? over)
    {
        // Neither held nor released: the release was lost (focus went elsewhere); drop the press unclicked.
        if (!pointer.Down && !pointer.Held && !pointer.Up && pressedButton != null)
        {
            pressedButton.SetPointerState(false, false);
            pressedButton = null;
        }
        // Down before up: a tap that went down and up between two frames is a whole click.
        if (pointer.Down) pressedButton = over;
        var released = pointer.Up ? pressedButton : null;
        if (pointer.Up) pressedButton = null;
        if (hoveredButton != null && hoveredButton != over) hoveredButton.SetPointerState(false, false);
        hoveredButton = over;
        if (over != null) over.SetPointerState(true, over == pressedButton);
        // A press dragged off its button stays pressed (not shown so) until the release.
        if (released != null && released != over) released.SetPointerState(false, false);

        if (released != null && released == over && over.Interactable) over.Click();
    }

    /// <summary>The interactable button the topmost element under the point belongs to, if any.</summary>
    private UiButton? ButtonAt(Vector2 point)
    {
        // The first hit of RaycastAll, without listing the others.
        SortRaycasters();
        Graphic? top = null;
        for (int i = 0; i < sorted.Count && (object?)top is null; i++) top = sorted[i].TopmostAt(point);
        sorted.Clear();
        if ((object?)top is null) return null;
        var b = top.GetComponentInParent<UiButton>();
        return b != null && b.Interactable && b.IsActiveAndEnabled ? b : null;
    }

    private void SortRaycasters()
    {
        sorted.Clear();
        var all = Runtime.Ui.Raycasters;
        for (int i = 0; i < all.Count; i++)
        {
            // Insertion sort: a handful of canvases, and no allocation.
            var r = all[i];
            int j = sorted.Count;
            sorted.Add(r);
            while (j > 0 && DrawsAbove(r, sorted[j - 1]))
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = r;
        }
    }

    private static bool DrawsAbove(UiRaycaster a, UiRaycaster b)
    {
        int sa = a.SortingOrder, sb = b.SortingOrder;
        if (sa != sb) return sa > sb;
        return UiHierarchy.CompareDrawOrder(a.Transform, b.Transform) > 0;
    }

    protected internal override void OnEnabled()
    {
        var list = Runtime.Ui.EventSystems;
        list.Add(this);
        if (list.Count == 1) Runtime.Input.UiHitTester = this;
        if (list.Count > 1)
            Log.Error($"More than one UiEventSystem is enabled; '{list[0].Name}' stays the current one and '{Name}' waits.");
    }

    protected internal override void OnDisabled()
    {
        var list = Runtime.Ui.EventSystems;
        list.Remove(this);
        if (ReferenceEquals(Runtime.Input.UiHitTester, (object)this)) Runtime.Input.UiHitTester = list.Count > 0 ? list[0] : null;
        if (hoveredButton != null) hoveredButton.SetPointerState(false, false);
        if (pressedButton != null) pressedButton.SetPointerState(false, false);
        hoveredButton = null;
        pressedButton = null;
    }
}
