namespace Winery.Engine.Input;

/// <summary>Raises <see cref="FingerUp"/> for each finger that is lifted, with the position it was lifted at.</summary>
public sealed class FingerUpReporter : FingerReporter
{
    public event Action<Finger>? FingerUp;

    private protected override void Report(Finger finger, bool down)
    {
        if (!down) FingerUp?.Invoke(finger);
    }
}
