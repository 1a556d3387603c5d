using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>
/// What the mouse, the touch screen and the keys are doing, as the host (or a test) reads them once per
/// frame. Positions are screen pixels, origin top-left, y down. The host keeps one snapshot,
/// refills it each frame and hands it to <see cref="InputSystem.Submit"/>, which copies it.
/// </summary>
public sealed class InputSnapshot
{
    private readonly List<TouchPoint> touches = new(10);
    private uint keysPressed;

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

    /// <summary>Says that <paramref name="key"/> was pressed since the last snapshot (a press, not a hold).</summary>
    public void PressKey(Key key) => keysPressed |= KeyBit(key);

    /// <summary>Whether <see cref="PressKey"/> was told about <paramref name="key"/> since the last clear.</summary>
    public bool IsKeyPressed(Key key) => (keysPressed & KeyBit(key)) != 0;

    /// <summary>Back to nothing held, no fingers and no keys; the mouse stays where it is.</summary>
    public void Clear()
    {
        LeftButton = RightButton = MiddleButton = false;
        WheelDelta = 0f;
        keysPressed = 0;
        touches.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        MousePosition = other.MousePosition;
        LeftButton = other.LeftButton;
        RightButton = other.RightButton;
        MiddleButton = other.MiddleButton;
        WheelDelta = other.WheelDelta;
        keysPressed = other.keysPressed;
        touches.Clear();
        for (int i = 0; i < other.touches.Count; i++) touches.Add(other.touches[i]);
    }

    /// <summary>The pressed keys, one bit each (see <see cref="KeyBit"/>).</summary>
    internal uint KeysPressed => keysPressed;

    internal static uint KeyBit(Key key)
    {
        if ((uint)key > (uint)Key.F12) throw new ArgumentOutOfRangeException(nameof(key), key, "Not one of the keys the game reads.");
        return 1u << (int)key;
    }

    internal bool IsHeld(int button) => button switch
    {
        0 => LeftButton,
        1 => RightButton,
        _ => MiddleButton,
    };
}
