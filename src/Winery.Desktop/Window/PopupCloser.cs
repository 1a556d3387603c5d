using Winery.Engine;

namespace Winery.Desktop.Window;

/// <summary>
/// What Esc does: it closes the open popup by clicking its close button, the topmost active
/// button whose object is named "Close…" (on the canvas with the highest sorting order). With no
/// popup open it does nothing; it never quits the game.
/// </summary>
internal sealed class PopupCloser
{
    private readonly List<UiButton> buttons = new();

    /// <summary>Clicks the topmost close button; false when there was none.</summary>
    public bool CloseTop(Runtime runtime)
    {
        buttons.Clear();
        runtime.Scene.FindAll(buttons);
        UiButton? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsActiveAndEnabled || !b.interactable || !b.SceneObject.Name.StartsWith("Close", StringComparison.OrdinalIgnoreCase)) continue;
            var canvas = b.GetComponentInParent<Canvas>();
            int order = canvas != null ? canvas.sortingOrder : 0;
            if (best == null || order >= bestOrder)
            {
                best = b;
                bestOrder = order;
            }
        }
        buttons.Clear();
        if (best == null) return false;
        best.Click();
        return true;
    }
}
