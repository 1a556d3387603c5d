namespace Winery.Engine.Input;

/// <summary>Raises <see cref="FingerDown"/> for each finger that goes down (the mouse's left button counts as one).</summary>
public sealed class FingerDownReporter : FingerReporter
{
    public event Action<Finger>? FingerDown;

    private protected override void Report(Finger finger, bool down)
    {
        if (down) FingerDown?.Invoke(finger);
    }
}
