/*
 * Keeps a running average of the frame time and, while visible, draws debug shapes into the 3D
 * scene and then a panel of figures over them in screen space. Draw is the entry point, meant to
 * be called once per frame even when hidden, since the average advances there. It hands the camera
 * to DrawWorld, which opens the 3D pass, runs one helper per kind of shape and closes the pass.
 * The helpers query the runtime afresh on each call and reuse the instance's lists as scratch
 * space, so nothing found in one frame is kept for the next.
 */
using System.Numerics;
using Raylib_cs;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Debugging;
using Winery.Engine.Navigation;
using Winery.Engine.Paths;
using Winery.Engine.Physics;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The F3 overlay: frames per second and frame time, draw calls, instances drawn and left out of view; colliders (blue), trigger
/// volumes (yellow), the navigation mesh's edges (green), agents' paths (purple) and conveyor
/// paths (red) and the developer aids' drawings (the camera's boundary, ranges), drawn through
/// the scene's depth so they read as part of it.
/// </summary>
internal sealed class DebugOverlay
{
    /// <summary>
    /// Straight pieces drawn per path whatever its length: a path 16 units long gets chords
    /// spanning 0.5 of its distance.
    /// </summary>
    private const int PathSamples = 32;

    private static readonly Raylib_cs.Color ColliderColor = new(45, 108, 223, 255);
    private static readonly Raylib_cs.Color TriggerColor = new(242, 193, 78, 255);
    private static readonly Raylib_cs.Color NavColor = new(60, 170, 90, 255);
    private static readonly Raylib_cs.Color AgentColor = new(142, 69, 133, 255);
    private static readonly Raylib_cs.Color PathColor = new(214, 73, 51, 255);

    private readonly UiFont font;
    private readonly List<Collider> colliders = new();
    private readonly List<NavAgent> agents = new();
    private readonly List<BezierPath> paths = new();
    private readonly Gizmos gizmos = new();
    private readonly List<IGizmoDrawer> drawers = new();
    private float smoothedFrame = 1f / 60f;
    /// <summary>
    /// The figures the text was last built from; -1 matches no real reading, so the first visible
    /// frame builds it.
    /// </summary>
    private int lastFps = -1, lastTenthsMs = -1, lastDraws = -1, lastInstances = -1, lastCulled = -1;
    private string text = "";

    public DebugOverlay(UiFont font)
    {
        this.font = font;
    }

    public bool Visible { get; set; }

    public void Draw(Runtime runtime, Camera? camera, SceneRenderer scene, float dt)
    {
        // Moves a tenth of the way to the new frame time: from 16.7 ms, one 33.3 ms frame gives
        // about 18.3 ms. It runs before the visibility test so the average is current when the
        // overlay is switched on.
        smoothedFrame += (dt - smoothedFrame) * 0.1f;
        if (!Visible) return;
        if (camera != null) DrawWorld(runtime, camera);
        // The floor of 0.0001 s prevents a division by zero and caps the figure at 10,000 fps.
        int fps = (int)MathF.Round(1f / MathF.Max(smoothedFrame, 1e-4f));
        // Seconds to tenths of a millisecond: 0.0167 s becomes 167, shown as 16.7. Comparing whole
        // tenths keeps smaller jitter from rebuilding the string.
        int tenths = (int)MathF.Round(smoothedFrame * 10_000f);
        // The line is rebuilt only when a number on it changes.
        if (fps != lastFps || tenths != lastTenthsMs || scene.DrawCalls != lastDraws || scene.Instances != lastInstances || scene.Culled != lastCulled)
        {
            (lastFps, lastTenthsMs, lastDraws, lastInstances, lastCulled) = (fps, tenths, scene.DrawCalls, scene.Instances, scene.Culled);
            text = $"{fps} fps   {tenths / 10f:0.0} ms   {scene.DrawCalls} draws   {scene.Instances} instances   {scene.Culled} out of view";
        }
        var size = Raylib.MeasureTextEx(font.Font, text, 22, 0);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, size.X + 20, 36), 0.4f, 6, new Raylib_cs.Color(255, 248, 238, 225));
        Raylib.DrawTextEx(font.Font, text, new Vector2(18, 15), 22, 0, new Raylib_cs.Color(58, 46, 37, 255));
    }

    private void DrawWorld(Runtime runtime, Camera camera)
    {
        // The helpers pass world coordinates, so their calls must stay between Begin3D and End3D;
        // the panel is drawn after the pass has closed.
        SceneRenderer.Begin3D(SceneRenderer.ViewProjection(camera));
        DrawColliders(runtime);
        DrawNavMesh(runtime.Navigation.Mesh);
        DrawAgents(runtime);
        DrawPaths(runtime);
        DrawGizmos(runtime);
        SceneRenderer.End3D();
    }

    /// <summary>What the scene's developer aids draw: the camera's boundary, ranges.</summary>
    private void DrawGizmos(Runtime runtime)
    {
        gizmos.Gather(runtime, drawers);
        var items = gizmos.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var g = items[i];
            var c = g.Color;
            // Channels are taken as 0 to 1, and the cast drops the fraction: 0.5 becomes 127.
            var color = new Raylib_cs.Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
            switch (g.Shape)
            {
                case GizmoShape.SolidBox: Raylib.DrawCubeV(g.Center, g.Size, color); break;
                case GizmoShape.WireBox: Raylib.DrawCubeWiresV(g.Center, g.Size, color); break;
                case GizmoShape.WireSphere: Raylib.DrawSphereWires(g.Center, g.Radius, 8, 12, color); break;
                case GizmoShape.Line: Raylib.DrawLine3D(g.Center, g.End, color); break;
            }
        }
        gizmos.Clear();
    }

    private void DrawColliders(Runtime runtime)
    {
        colliders.Clear();
        runtime.Scene.FindAll(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            Raylib.DrawCubeWiresV(b.Center, b.Size, c.isTrigger ? TriggerColor : ColliderColor);
        }
        // Emptied after use too, so the list holds no reference to scene objects between frames
        // while keeping its capacity.
        colliders.Clear();
    }

    /// <summary>The outline of the walkable area: a line wherever a walkable cell meets one that is not.</summary>
    private static void DrawNavMesh(NavMeshView grid)
    {
        if (grid.IsEmpty) return;
        float s = grid.CellSize;
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                // Lifted slightly so the lines do not lie level with the cell's own surface.
                float y = grid.HeightAt(x, z) + 0.03f;
                float x0 = grid.OriginX + x * s, z0 = grid.OriginZ + z * s;
                // Only the walkable side draws an edge, so none is drawn twice. At the rim this
                // asks about cells one step outside the grid, such as x = -1.
                if (!grid.IsWalkable(x - 1, z)) Raylib.DrawLine3D(new Vector3(x0, y, z0), new Vector3(x0, y, z0 + s), NavColor);
                if (!grid.IsWalkable(x + 1, z)) Raylib.DrawLine3D(new Vector3(x0 + s, y, z0), new Vector3(x0 + s, y, z0 + s), NavColor);
                if (!grid.IsWalkable(x, z - 1)) Raylib.DrawLine3D(new Vector3(x0, y, z0), new Vector3(x0 + s, y, z0), NavColor);
                if (!grid.IsWalkable(x, z + 1)) Raylib.DrawLine3D(new Vector3(x0, y, z0 + s), new Vector3(x0 + s, y, z0 + s), NavColor);
            }
        }
    }

    private void DrawAgents(Runtime runtime)
    {
        agents.Clear();
        runtime.Scene.FindAll(agents);
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsActiveAndEnabled || !agent.HasPath) continue;
            var corners = agent.Corners;
            var from = agent.Transform.Position;
            for (int c = 0; c < corners.Count; c++)
            {
                Raylib.DrawLine3D(from + Vector3.UnitY * 0.05f, corners[c] + Vector3.UnitY * 0.05f, AgentColor);
                // Keeps the corner without the lift, which is added afresh to both ends of each
                // line and so does not build up.
                from = corners[c];
            }
        }
        agents.Clear();
    }

    private void DrawPaths(Runtime runtime)
    {
        paths.Clear();
        runtime.Scene.FindAll(paths);
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (!path.IsActiveAndEnabled || path.SegmentCount == 0) continue;
            float length = path.Length;
            var from = path.GetPointAtDistance(0f);
            for (int k = 1; k <= PathSamples; k++)
            {
                // Multiplying by the float length first matters: k / PathSamples alone is integer
                // division, 0 until the last step.
                var to = path.GetPointAtDistance(length * k / PathSamples);
                Raylib.DrawLine3D(from, to, PathColor);
                from = to;
            }
        }
        paths.Clear();
    }
}
