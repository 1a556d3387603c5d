using Winery.Engine.Core;
using Winery.Engine.Debugging;

namespace Utils.DevAids;

/// <summary>Shows a range around its object as a wire sphere in the debug overlay.</summary>
public sealed class RangeChecker : Component, IGizmoDrawer
{
    [SceneField] public Color color = new(0.51f, 0.12f, 1f, 1f);
    [SceneField] public float range = 1f;

    public void DrawGizmos(Gizmos gizmos, bool selected)
    {
        if (!selected) gizmos.DrawWireSphere(Transform.Position, range, color);
    }
}
