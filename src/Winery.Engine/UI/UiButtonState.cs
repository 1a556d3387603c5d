namespace Winery.Engine.UI;

/// <summary>How a button looks under the pointer; the host and the tint follow it.</summary>
public enum UiButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
