using System.Numerics;
using Winery.Engine.Input;

namespace Winery.Desktop.Input;

/// <summary>
/// Every press, release, move, wheel turn and key press the window's events bring, in the order
/// they came, until a frame takes them. A frame takes what has come, but at most one press or
/// release and one press of each key, the rule input scripts follow: a click whose press and
/// release both arrive between two frames reaches the game as a press in one frame and a release
/// in the next, so it still clicks. Moves that follow each other are kept as the last one, and
/// wheel turns as their sum, so only presses and keys make the queue grow; it grows (and then
/// allocates) only past a burst no hand makes.
/// </summary>
internal sealed class WindowEventQueue
{
    private WindowEvent[] events = new WindowEvent[64];
    private int head;
    private int count;
    private Vector2 position;
    private bool held;

    /// <summary>Where the pointer is as far as the taken events go.</summary>
    public Vector2 Position => position;

    public int Count => count;

    /// <summary>The pointer before the first event, so a frame with no move yet has a place.</summary>
    public void StartAt(Vector2 pointer) => position = pointer;

    public void Move(Vector2 to)
    {
        if (count > 0 && Last.Kind == Kind.Move) Last = new WindowEvent(Kind.Move, to, 0f, default);
        else Add(new WindowEvent(Kind.Move, to, 0f, default));
    }

    public void Button(bool down, Vector2 at) => Add(new WindowEvent(down ? Kind.Down : Kind.Up, at, 0f, default));

    public void Wheel(float notches)
    {
        if (count > 0 && Last.Kind == Kind.Wheel) Last = Last with { Value = Last.Value + notches };
        else Add(new WindowEvent(Kind.Wheel, default, notches, default));
    }

    public void Press(Key key) => Add(new WindowEvent(Kind.Key, default, 0f, key));

    /// <summary>
    /// Fills <paramref name="snapshot"/> for the next frame from the events due, and forgets them.
    /// With <paramref name="mouse"/> false only keys reach the snapshot (a script plays the mouse),
    /// and the mouse's events are dropped.
    /// </summary>
    public void Fill(InputSnapshot snapshot, bool mouse = true)
    {
        if (mouse) snapshot.Clear();
        bool pressChanged = false;
        while (count > 0)
        {
            var e = events[head];
            switch (e.Kind)
            {
                case Kind.Down:
                case Kind.Up:
                    if (mouse && pressChanged) goto done;
                    pressChanged = true;
                    position = e.Position;
                    held = e.Kind == Kind.Down;
                    break;
                case Kind.Move:
                    position = e.Position;
                    break;
                case Kind.Wheel:
                    if (mouse) snapshot.WheelDelta += e.Value;
                    break;
                default:
                    if (snapshot.IsKeyPressed(e.Key)) goto done;
                    snapshot.PressKey(e.Key);
                    break;
            }
            head = (head + 1) % events.Length;
            count--;
        }
        done:
        if (!mouse) return;
        snapshot.MousePosition = position;
        snapshot.LeftButton = held;
    }

    private ref WindowEvent Last => ref events[(head + count - 1) % events.Length];

    private void Add(in WindowEvent e)
    {
        if (count == events.Length)
        {
            var larger = new WindowEvent[events.Length * 2];
            for (int i = 0; i < count; i++) larger[i] = events[(head + i) % events.Length];
            events = larger;
            head = 0;
        }
        events[(head + count) % events.Length] = e;
        count++;
    }

    private enum Kind : byte
    {
        Move,
        Down,
        Up,
        Wheel,
        Key,
    }

    private readonly record struct WindowEvent(Kind Kind, Vector2 Position, float Value, Key Key);
}
