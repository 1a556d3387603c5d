using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>
/// What the mouse and the touch screen are doing, as the host (or a test) reads them once per
/// frame. Positions are screen pixels, origin top-left, y down. The host keeps one snapshot,
/// refills it each frame and hands it to <see cref="InputSystem.Submit"/>, which copies it.
/// </summary>
public sealed class InputSnapshot
{
    private readonly List<TouchPoint> touches = new(10);

    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public bool MiddleButton { get; set; }

    /// <summary>Wheel notches turned since the last snapshot; positive away from the user.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Fingers on the screen, each id at most once.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    public void AddTouch(int id, Vector2 position) => touches.Add(new TouchPoint(id, position));

    public void ClearTouches() => touches.Clear();

    /// <summary>Back to nothing held and no fingers; the mouse stays where it is.</summary>
    public void Clear()
    {
        LeftButton = RightButton = MiddleButton = false;
        WheelDelta = 0f;
        touches.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        MousePosition = other.MousePosition;
        LeftButton = other.LeftButton;
        RightButton = other.RightButton;
        MiddleButton = other.MiddleButton;
        WheelDelta = other.WheelDelta;
        touches.Clear();
        for (int i = 0; i < other.touches.Count; i++) touches.Add(other.touches[i]);
    }

    internal bool IsHeld(int button) => button switch
    {
        0 => LeftButton,
        1 => RightButton,
        _ => MiddleButton,
    };
}
