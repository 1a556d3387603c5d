using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Widgets;

/// <summary>A hook on its button's click, for a click sound or wobble; it does nothing yet.</summary>
public sealed class ButtonClickEffect : Component
{
    protected override void OnCreated()
    {
        var button = GetComponent<UiButton>();
        if (button == null) throw new InvalidOperationException($"ButtonClickEffect on '{Name}' needs a UiButton on the same object.");
        button.Clicked += OnClick;
    }

    public void OnClick()
    {
    }
}
