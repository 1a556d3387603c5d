using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.Input;

/// <summary>
/// Touches, mouse and keys of the current frame. The host hands in a snapshot before each step
/// (<see cref="Submit"/>); the frame's input step turns it into phases and deltas and lets the
/// finger reporters raise their events. A frame with no new snapshot sees the last one again:
/// whatever was held stays held, the wheel is still and no key is pressed.
///
/// The mouse's left button is finger 0 while there are no real touches, so everything that reads
/// touches works with a mouse too. When real touches arrive the mouse's finger is canceled.
/// </summary>
public sealed class InputSystem
{
    private const int ButtonCount = 3;
    private const int MouseKey = int.MinValue;

    private readonly Runtime runtime;
    private readonly InputSnapshot pending = new();
    private float pendingWheel;
    private uint pendingKeys;
    private uint keysDown;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] wasHeld = new bool[ButtonCount];

    private readonly List<Touch> touches = new(10);
    private List<Tracked> tracked = new(10);
    private List<Tracked> nextTracked = new(10);

    private readonly Stack<Finger> fingerPool = new();
    private readonly List<Finger> downs = new(4);
    private readonly List<Finger> ups = new(4);
    private readonly List<FingerReporter> reporters = new();
    private FingerReporter[] reporterBuffer = new FingerReporter[4];

    internal InputSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The user interface's answer to "is this point over the UI"; null means never.</summary>
    public IUiHitTester? UiHitTester { get; set; }

    /// <summary>The fingers of this frame: those down now, then those lifted or canceled this frame.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public Vector2 MousePosition { get; private set; }

    /// <summary>
    /// Whether any host has told the runtime where a pointer is (<see cref="Submit"/>). A runtime
    /// nothing feeds (a headless run without an input script, a benchmark) has no mouse at all, so
    /// its <see cref="MousePosition"/> points at nothing and nothing is under it.
    /// </summary>
    public bool HasPointer { get; private set; }

    /// <summary>The wheel's turn this frame, in notches, in Y (X stays 0: no sideways wheels).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => held[CheckButton(button)];

    public bool GetMouseButtonDown(int button)
    {
        int b = CheckButton(button);
        return held[b] && !wasHeld[b];
    }

    public bool GetMouseButtonUp(int button)
    {
        int b = CheckButton(button);
        return !held[b] && wasHeld[b];
    }

    /// <summary>Whether <paramref name="key"/> was pressed for this frame (true in one frame per press).</summary>
    public bool GetKeyDown(Key key) => (keysDown & InputSnapshot.KeyBit(key)) != 0;

    public bool GetMouseButton(MouseButton button) => GetMouseButton((int)button);

    public bool GetMouseButtonDown(MouseButton button) => GetMouseButtonDown((int)button);

    public bool GetMouseButtonUp(MouseButton button) => GetMouseButtonUp((int)button);

    /// <summary>
    /// Takes the host's reading for the next frame. The snapshot is copied, so the host may reuse it
    /// at once. Wheel turns and key presses of several submits before one step add up.
    /// </summary>
    public void Submit(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        pending.CopyFrom(snapshot);
        HasPointer = true;
        pendingWheel += snapshot.WheelDelta;
        pendingKeys |= snapshot.KeysPressed;
    }

    /// <summary>The screen the input's positions are pixels of.</summary>
    internal Screen Screen => runtime.Screen;

    /// <summary>Whether a screen point is over the user interface, as <see cref="UiHitTester"/> says.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        var tester = UiHitTester;
        return tester is not null && tester.IsOverUi(screenPoint);
    }

    internal void AddReporter(FingerReporter reporter) => reporters.Add(reporter);

    internal void RemoveReporter(FingerReporter reporter) => reporters.Remove(reporter);

    /// <summary>The frame's input step: take in the snapshot, let finger reporters raise their events.</summary>
    internal void BeginFrame()
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            wasHeld[b] = held[b];
            held[b] = pending.IsHeld(b);
        }
        MousePosition = pending.MousePosition;
        MouseScrollDelta = new Vector2(0f, pendingWheel);
        pendingWheel = 0f;
        keysDown = pendingKeys;
        pendingKeys = 0;

        touches.Clear();
        nextTracked.Clear();
        downs.Clear();
        ups.Clear();
        float dt = runtime.Time.UnscaledDeltaTime;

        var real = pending.Touches;
        for (int i = 0; i < real.Count; i++)
        {
            var point = real[i];
            // One reading per id: a second one would split a finger's history in two.
            if (point.Id == MouseKey || IndexOf(nextTracked, point.Id) >= 0) continue;
            Carry(point.Id, point.Id, point.Position, dt);
        }

        bool anyReal = nextTracked.Count > 0;
        int mouseAt = IndexOf(tracked, MouseKey);
        // The mouse's finger goes down only with a fresh press: a button still held after real
        // touches left is not a new finger.
        bool mouseDown = !anyReal && held[0] && (mouseAt >= 0 || !wasHeld[0]);
        if (mouseDown) Carry(MouseKey, 0, MousePosition, dt);
        else if (mouseAt >= 0) End(tracked[mouseAt], MousePosition, anyReal ? TouchPhase.Canceled : TouchPhase.Ended);

        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            if (t.Key != MouseKey && IndexOf(nextTracked, t.Key) < 0) End(t, t.Position, TouchPhase.Ended);
        }

        (tracked, nextTracked) = (nextTracked, tracked);
        RaiseFingerEvents();
    }

    /// <summary>A finger that is down this frame: began if it was not down last frame.</summary>
    private void Carry(int key, int fingerId, Vector2 position, float dt)
    {
        int at = IndexOf(tracked, key);
        Finger finger;
        TouchPhase phase;
        Vector2 delta = Vector2.Zero;
        if (at < 0)
        {
            phase = TouchPhase.Began;
            finger = fingerPool.Count > 0 ? fingerPool.Pop() : new Finger();
            bool overUi = IsOverUi(position);
            finger.Index = fingerId;
            finger.StartScreenPosition = position;
            finger.Age = 0f;
            finger.StartedOverUi = overUi;
            finger.IsOverUi = overUi;
            finger.Up = false;
            downs.Add(finger);
        }
        else
        {
            finger = tracked[at].Finger;
            delta = position - tracked[at].Position;
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            finger.Age += dt;
        }
        finger.ScreenPosition = position;
        touches.Add(new Touch(fingerId, phase, position, delta));
        nextTracked.Add(new Tracked(key, position, finger));
    }

    private void End(Tracked t, Vector2 position, TouchPhase phase)
    {
        var finger = t.Finger;
        touches.Add(new Touch(finger.Index, phase, position, position - t.Position));
        finger.ScreenPosition = position;
        finger.Age += runtime.Time.UnscaledDeltaTime;
        finger.Up = true;
        if (phase == TouchPhase.Ended)
        {
            finger.IsOverUi = IsOverUi(position);
            ups.Add(finger);
        }
        else
        {
            fingerPool.Push(finger);
        }
    }

    private void RaiseFingerEvents()
    {
        if (downs.Count == 0 && ups.Count == 0) return;
        // Handlers may enable or disable reporters; walk a copy so the walk stays sound.
        int count = reporters.Count;
        if (reporterBuffer.Length < count) reporterBuffer = new FingerReporter[Math.Max(count, reporterBuffer.Length * 2)];
        reporters.CopyTo(reporterBuffer);
        for (int i = 0; i < downs.Count; i++) Deliver(downs[i], true, count);
        for (int i = 0; i < ups.Count; i++)
        {
            Deliver(ups[i], false, count);
            fingerPool.Push(ups[i]);
        }
        Array.Clear(reporterBuffer, 0, count);
    }

    private void Deliver(Finger finger, bool down, int count)
    {
        for (int r = 0; r < count; r++)
        {
            var reporter = reporterBuffer[r];
            if (!reporter.IsActiveAndEnabled) continue;
            try
            {
                reporter.Deliver(finger, down);
            }
            catch (Exception e)
            {
                runtime.ReportFailure(reporter, down ? "FingerDown" : "FingerUp", e);
            }
        }
    }

    private static int IndexOf(List<Tracked> list, int key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key == key) return i;
        return -1;
    }

    private static int CheckButton(int button)
    {
        if ((uint)button >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        return button;
    }

    private readonly record struct Tracked(int Key, Vector2 Position, Finger Finger);
}
