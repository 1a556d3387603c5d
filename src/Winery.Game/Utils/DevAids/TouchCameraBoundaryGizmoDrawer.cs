/*
 * Turns the touch camera's two boundary corners into a box standing on y = 0, measured afresh from
 * the camera's current limits at each draw.
 */
using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Debugging;

namespace Utils.DevAids;

/// <summary>Draws the touch camera's boundary as a box in the debug overlay.</summary>
public sealed class TouchCameraBoundaryGizmoDrawer : Component, IGizmoDrawer
{
    [SceneField] public Color boundaryGizmoColor = new(0.2f, 0.6f, 1f, 0.15f);
    [SceneField] public float boxHeight = 50f;
    [SceneField] public bool drawOnSelected = true;
    [SceneField] public TouchCamera? touchCamera;

    /// <summary>The boundary rectangle; <see cref="Max"/>.Y and <see cref="Min"/>.Y stand for world z.</summary>
    public readonly record struct Boundary(Vector2 Min, Vector2 Max);

    public (Vector3 Center, Vector3 Size) BoundaryBox()
    {
        var b = new Boundary(touchCamera!.boundaryMin, touchCamera.boundaryMax);
        // Corners (-10, -4) and (30, 6) with height 50 give centre (10, 25, 1) and size (40, 50,
        // 10).
        var center = new Vector3((b.Max.X + b.Min.X) * 0.5f, boxHeight * 0.5f, (b.Max.Y + b.Min.Y) * 0.5f);
        var size = new Vector3(MathF.Abs(b.Max.X - b.Min.X), boxHeight, MathF.Abs(b.Max.Y - b.Min.Y));
        return (center, size);
    }

    public void DrawGizmos(Gizmos gizmos, bool selected)
    {
        // The flag picks one state: true draws only while selected, false only while not. The null
        // test must come before BoundaryBox, which reads touchCamera unchecked.
        if (selected != drawOnSelected || touchCamera == null) return;
        var (center, size) = BoundaryBox();
        gizmos.DrawCube(center, size, boundaryGizmoColor);
    }
}
