namespace Winery.Engine;

/// <summary>Touches and mouse of the current frame, fed from the host's snapshot.</summary>
public sealed class InputSystem
{
    private readonly Runtime runtime;

    internal InputSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The frame's input step: take in the snapshot, let finger reporters raise their events.</summary>
    internal void BeginFrame()
    {
        _ = runtime;
    }
}
