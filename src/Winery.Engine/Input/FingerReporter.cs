using Winery.Engine.Core;

namespace Winery.Engine.Input;

/// <summary>
/// Base of the components that report fingers going down or up. While enabled they are known to
/// their runtime's <see cref="InputSystem"/>, which hands them each finger in its input step.
/// </summary>
public abstract class FingerReporter : Component
{
    /// <summary>Say nothing about a finger that went down over the user interface (neither its down nor its up).</summary>
    [SceneField] public bool ignoreStartedOverGui;

    internal void Deliver(Finger finger, bool down)
    {
        if (ignoreStartedOverGui && finger.StartedOverUi) return;
        Report(finger, down);
    }

    private protected abstract void Report(Finger finger, bool down);

    protected internal override void OnEnabled() => Runtime.Input.AddReporter(this);

    protected internal override void OnDisabled() => Runtime.Input.RemoveReporter(this);
}
