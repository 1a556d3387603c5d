using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// A text label. Labels let the pointer through unless the data says otherwise: a label on a
/// button should not stand between the finger and the button's image.
/// </summary>
public sealed class UiText : Graphic
{
    [SceneField] private string text = "";

    /// <summary>Font size in canvas units.</summary>
    [SceneField] public float fontSize = 32f;

    [SceneField] public UiTextAlignment alignment = UiTextAlignment.MiddleCenter;

    [SceneField] public bool bold;

    public UiText()
    {
        raycastTarget = false;
    }

    /// <summary>The shown text; null shows nothing.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
