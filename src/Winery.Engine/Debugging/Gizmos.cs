using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Debugging;

/// <summary>One developer drawing: a solid box, a wire box, a wire sphere or a line, in world space.</summary>
public readonly record struct Gizmo(GizmoShape Shape, Vector3 Center, Vector3 Size, Color Color)
{
    /// <summary>For a line: its far end (the near end is <see cref="Center"/>).</summary>
    public Vector3 End => Size;

    public float Radius => Size.X;
}

public enum GizmoShape
{
    SolidBox,
    WireBox,
    WireSphere,
    Line,
}

/// <summary>The drawings gathered for one overlay frame; the list is reused, so gathering allocates nothing once warm.</summary>
public sealed class Gizmos
{
    private readonly List<Gizmo> items = new();

    public IReadOnlyList<Gizmo> Items => items;

    public void Clear() => items.Clear();

    public void DrawCube(Vector3 center, Vector3 size, Color color) => items.Add(new Gizmo(GizmoShape.SolidBox, center, size, color));

    public void DrawWireCube(Vector3 center, Vector3 size, Color color) => items.Add(new Gizmo(GizmoShape.WireBox, center, size, color));

    public void DrawWireSphere(Vector3 center, float radius, Color color) => items.Add(new Gizmo(GizmoShape.WireSphere, center, new Vector3(radius), color));

    public void DrawLine(Vector3 from, Vector3 to, Color color) => items.Add(new Gizmo(GizmoShape.Line, from, to, color));

    /// <summary>Asks every enabled drawer of the scene for its drawings, both passes.</summary>
    public void Gather(Runtime runtime, List<IGizmoDrawer> scratch)
    {
        Clear();
        scratch.Clear();
        runtime.Scene.FindAll(scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].DrawGizmos(this, selected: false);
        for (int i = 0; i < scratch.Count; i++) scratch[i].DrawGizmos(this, selected: true);
        scratch.Clear();
    }
}
