using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>One finger on the screen in the current frame, in screen pixels (origin top-left, y down).</summary>
public readonly struct Touch
{
    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = deltaPosition;
    }

    /// <summary>The host's id of the finger; the mouse's finger is 0.</summary>
    public int FingerId { get; }

    public TouchPhase Phase { get; }

    public Vector2 Position { get; }

    /// <summary>How far it moved since the last frame; zero in the frame it began.</summary>
    public Vector2 DeltaPosition { get; }

    /// <summary>Began, moved or stationary: the finger is on the screen.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    public override string ToString() => $"Touch({FingerId} {Phase} at {Position})";
}
