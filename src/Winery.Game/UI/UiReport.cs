using System.Text;
using UI.Popups;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI;

/// <summary>A shown button: its object's name and its rect on the screen.</summary>
public readonly record struct UiReportButton(string Name, PixelRect Rect);

/// <summary>
/// A shown element of a screen canvas: its path of object names below the canvas ("GamePopup/Pause/Text")
/// and its rect on the screen. An element whose path begins with another's path and a '/' lies in that
/// one (a label in its button, a button on its panel).
/// </summary>
public readonly record struct UiReportElement(string Path, PixelRect Rect)
{
    /// <summary>Whether this element belongs to <paramref name="other"/> (is drawn on it) or the other way round.</summary>
    public bool IsNestedWith(UiReportElement other) => IsUnder(Path, other.Path) || IsUnder(other.Path, Path);

    /// <summary>Whether the two rects share an area wider and taller than <paramref name="tolerance"/> pixels.</summary>
    public bool Overlaps(UiReportElement other, float tolerance = 0.5f)
    {
        float w = MathF.Min(Rect.Right, other.Rect.Right) - MathF.Max(Rect.X, other.Rect.X);
        float h = MathF.Min(Rect.Bottom, other.Rect.Bottom) - MathF.Max(Rect.Y, other.Rect.Y);
        return w > tolerance && h > tolerance;
    }

    private static bool IsUnder(string path, string ancestor) =>
        path.Length > ancestor.Length && path[ancestor.Length] == '/' && path.StartsWith(ancestor, StringComparison.Ordinal);
}

/// <summary>What the user interface shows right now.</summary>
public sealed record UiReportEntry(List<string> Popups, List<string> Texts, List<UiReportButton> Buttons, List<UiReportElement> Elements);

/// <summary>The shown popups, labels and buttons of a running scene, for headless reports and scripts.</summary>
public static class UiReport
{
    /// <summary>
    /// Shown popups by name, the text of every shown label, every shown button with its rect, and
    /// every shown element of the screen canvases (panels, buttons and labels that draw something),
    /// in scene order.
    /// </summary>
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
        return new UiReportEntry(popups, texts, buttons, Elements(scene));
    }

    private static List<UiReportElement> Elements(Scene scene)
    {
        var elements = new List<UiReportElement>();
        foreach (var graphic in scene.FindAll<Graphic>())
        {
            var rect = graphic.Rect;
            var canvas = graphic.GetComponentInParent<Canvas>();
            if (rect == null || canvas == null || canvas.IsWorldSpace) continue;
            if (graphic.DrawColor.A <= 0f || (graphic is UiText text && text.Text.Length == 0)) continue;
            var screen = rect.ScreenRect;
            if (!(screen.Width > 0f && screen.Height > 0f)) continue;
            elements.Add(new UiReportElement(PathBelow(canvas, graphic.Transform), screen));
        }
        return elements;
    }

    private static string PathBelow(Canvas canvas, Transform element)
    {
        var path = new StringBuilder(element.SceneObject.Name);
        for (var t = element.Parent; t != null && t != canvas.Transform; t = t.Parent)
            path.Insert(0, '/').Insert(0, t.SceneObject.Name);
        return path.ToString();
    }
}
