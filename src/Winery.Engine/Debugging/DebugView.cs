namespace Winery.Engine.Debugging;

/// <summary>
/// Whether the host's debug overlay is shown, once per runtime (<c>runtime.Shared&lt;DebugView&gt;()</c>).
/// The host sets it; scene objects that are for developers follow it through <see cref="ShownWithDebugOverlay"/>.
/// </summary>
public sealed class DebugView
{
    private bool overlayVisible;

    public event Action<bool>? Changed;

    public bool OverlayVisible
    {
        get => overlayVisible;
        set
        {
            if (overlayVisible == value) return;
            overlayVisible = value;
            Changed?.Invoke(value);
        }
    }
}
