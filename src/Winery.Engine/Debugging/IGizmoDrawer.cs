namespace Winery.Engine.Debugging;

/// <summary>
/// A component with drawings for developers only (bounds, ranges). The host's debug overlay asks
/// every enabled drawer twice a frame while it is shown: once for all objects and once as if every
/// object were selected, so a drawer meant for the selected object shows there too. Nothing calls
/// drawers while the overlay is off.
/// </summary>
public interface IGizmoDrawer
{
    void DrawGizmos(Gizmos gizmos, bool selected);
}
