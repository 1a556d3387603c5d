namespace Winery.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Put down this frame.</summary>
    Began,

    /// <summary>Down, and moved since the last frame.</summary>
    Moved,

    /// <summary>Down, and where it was last frame.</summary>
    Stationary,

    /// <summary>Lifted this frame; reported once, at its last position.</summary>
    Ended,

    /// <summary>Taken away without being lifted (the mouse's finger when real touches arrive); no finger-up is reported.</summary>
    Canceled,
}
