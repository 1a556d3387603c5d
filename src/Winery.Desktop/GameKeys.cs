using UI;
using UI.Popups;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Desktop;

/// <summary>
/// The keys that act on the game rather than on the window, read from the runtime's input after
/// each step, so that a key pressed on the keyboard and one pressed by a script do the same in a
/// window and headless. Esc hides the open popup; F3 shows or hides the debug overlay.
/// </summary>
internal static class GameKeys
{
    public static void Apply(Runtime runtime)
    {
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) CloseTopPopup(runtime);
        if (input.GetKeyDown(Key.F3)) runtime.DebugView.OverlayVisible = !runtime.DebugView.OverlayVisible;
    }

    /// <summary>
    /// What Esc does: it hides the open popup (the last shown one of the game screen's list that is
    /// not the game's own top bar), as its close button would. With no popup open it does nothing;
    /// it never quits the game. False when there was no popup to hide.
    /// </summary>
    public static bool CloseTopPopup(Runtime runtime)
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
