using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>
/// A finger as the finger reporters describe it. The input system reuses these objects: one
/// belongs to a finger from the frame it goes down to the frame it is lifted, then serves the next
/// finger. Read what you need inside the event; keep copies of values, not the object.
/// </summary>
public sealed class Finger
{
    /// <summary>The finger's id (the touch's <see cref="Touch.FingerId"/>; the mouse's finger is 0).</summary>
    public int Index { get; internal set; }

    /// <summary>Where it is now, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where it went down, in screen pixels.</summary>
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Unscaled seconds since it went down.</summary>
    public float Age { get; internal set; }

    /// <summary>Whether it was over the user interface when it went down, or, once lifted, where it was lifted.</summary>
    public bool IsOverUi { get; internal set; }

    /// <summary>Whether it went down over the user interface.</summary>
    public bool StartedOverUi { get; internal set; }

    /// <summary>True in the frame it is lifted.</summary>
    public bool Up { get; internal set; }

    public override string ToString() => $"Finger({Index} at {ScreenPosition})";
}
