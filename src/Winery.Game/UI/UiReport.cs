using UI.Popups;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI;

/// <summary>A shown button: its object's name and its rect on the screen.</summary>
public readonly record struct UiReportButton(string Name, PixelRect Rect);

/// <summary>What the user interface shows right now.</summary>
public sealed record UiReportEntry(List<string> Popups, List<string> Texts, List<UiReportButton> Buttons);

/// <summary>The shown popups, labels and buttons of a running scene, for headless reports and scripts.</summary>
public static class UiReport
{
    /// <summary>Shown popups by name, the text of every shown label, and every shown button with its rect, in scene order.</summary>
    public static UiReportEntry Collect(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        var popups = new List<string>();
        foreach (var popup in scene.FindAll<BasePopup>())
            if (popup.IsActiveAndEnabled) popups.Add(popup.Name);
        var texts = new List<string>();
        foreach (var label in scene.FindAll<UiText>())
            if (label.IsActiveAndEnabled && label.Text.Length > 0) texts.Add(label.Text);
        var buttons = new List<UiReportButton>();
        foreach (var button in scene.FindAll<UiButton>())
        {
            var rect = button.GetComponent<UiRect>();
            if (button.IsActiveAndEnabled && rect != null) buttons.Add(new UiReportButton(button.Name, rect.ScreenRect));
        }
        return new UiReportEntry(popups, texts, buttons);
    }
}
