using Winery.Engine.Core;

namespace Winery.Engine.Debugging;

/// <summary>Shows <see cref="target"/> (a child, so this component keeps listening) only while the debug overlay is on.</summary>
public sealed class ShownWithDebugOverlay : Component
{
    [SceneField(Required = true)] public SceneObject? target;

    protected internal override void OnEnabled()
    {
        var view = Runtime.DebugView;
        view.Changed += Apply;
        Apply(view.OverlayVisible);
    }

    protected internal override void OnDisabled() => Runtime.DebugView.Changed -= Apply;

    private void Apply(bool visible)
    {
        if (target != null && target.ActiveSelf != visible) target.SetActive(visible);
    }
}
