using UI;
using UI.Popups;
using Winery.Engine.Core;

namespace Winery.Desktop.Window;

/// <summary>
/// What Esc does: it hides the open popup (the last shown one of the game screen's list that is
/// not the game's own top bar), as its close button would. With no popup open it does nothing;
/// it never quits the game.
/// </summary>
internal sealed class PopupCloser
{
    /// <summary>Hides the topmost open popup; false when there was none.</summary>
    public bool CloseTop(Runtime runtime)
    {
        var screen = runtime.Scene.FindFirst<GameUI>();
        if (screen == null) return false;
        var popups = screen.popups;
        for (int i = popups.Count - 1; i >= 0; i--)
        {
            var popup = popups[i];
            if (popup == null || popup is GamePopup || !popup.SceneObject.ActiveInHierarchy) continue;
            popup.Disable();
            return true;
        }
        return false;
    }
}
