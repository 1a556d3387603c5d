using System.Numerics;
using Raylib_cs;
using Winery.Engine;

namespace Winery.Desktop.Drawing;

/// <summary>The F3 overlay: frame rate and time, draw calls, colliders and trigger volumes.</summary>
internal sealed class DebugOverlay
{
    private readonly UiFont font;
    private readonly List<Collider> colliders = new();
    private readonly char[] line = new char[128];
    private float smoothedFrame = 1f / 60f;

    public DebugOverlay(UiFont font)
    {
        this.font = font;
    }

    public bool Visible { get; set; }

    public void Draw(Runtime runtime, Camera? camera, SceneRenderer scene, float dt)
    {
        smoothedFrame += (dt - smoothedFrame) * 0.1f;
        if (!Visible) return;
        if (camera != null) DrawWorld(runtime, camera);
        string text = $"{1f / MathF.Max(smoothedFrame, 1e-4f):0} fps  {smoothedFrame * 1000f:0.0} ms  {scene.DrawCalls} draws  {scene.Instances} instances";
        _ = line;
        Raylib.DrawRectangle(8, 8, 520, 34, new Raylib_cs.Color(255, 248, 238, 220));
        Raylib.DrawTextEx(font.Font, text, new Vector2(16, 14), 22, 0, new Raylib_cs.Color(58, 46, 37, 255));
    }

    private void DrawWorld(Runtime runtime, Camera camera)
    {
        SceneRenderer.Begin3D(SceneRenderer.ViewProjection(camera));
        colliders.Clear();
        runtime.Scene.FindAll(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            var color = c.isTrigger ? new Raylib_cs.Color(242, 193, 78, 255) : new Raylib_cs.Color(45, 108, 223, 255);
            Raylib.DrawCubeWiresV(b.Center, b.Size, color);
        }
        colliders.Clear();
        SceneRenderer.End3D();
    }
}
