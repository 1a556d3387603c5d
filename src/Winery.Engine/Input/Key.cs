namespace Winery.Engine.Input;

/// <summary>
/// The keys the game and its hosts act on. Nothing else is read from a keyboard or accepted from
/// a script: a phone has no keyboard, so keys are for developers and automation only.
/// </summary>
public enum Key
{
    /// <summary>Closes the open popup.</summary>
    Escape = 0,

    /// <summary>Shows or hides the debug overlay.</summary>
    F3 = 1,

    /// <summary>Fullscreen on and off (a window only).</summary>
    F11 = 2,

    /// <summary>Saves a screenshot (a window only).</summary>
    F12 = 3,
}
