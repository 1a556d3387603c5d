using System.Numerics;
using Raylib_cs;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Draws a runtime's renderers and particles from the main camera. Every visible mesh renderer in
/// view becomes one instance in the batch of its shape and texture, so a frame costs one instanced
/// draw per batch, then one more per batch for the floor shadows: tens of calls, whatever the number
/// of objects. Colours and texture offsets travel inside the instances (see <see cref="InstancePacking"/>).
/// What the camera cannot see is never sent (see <see cref="ViewVolume"/>): on the software
/// renderer every off-screen triangle still costs its vertices and its clipping.
/// <para>
/// Shadows: every caster whose shadow reaches the view is flattened along the sun's rays onto the
/// floor. The lit pass writes the shadow's darkening into the frame's alpha; the shadow pass
/// multiplies the colour by one minus that alpha and clears it, so overlapping shadows darken a
/// pixel once, not twice, whatever order they come in.
/// </para>
/// <para>
/// Still things (see <see cref="Stillness"/>) are drawn first, lit and then their shadows; while
/// the camera holds still, the window's picture right after them is kept (see <see cref="StillLayer"/>)
/// and later frames copy it back instead of drawing them, so a frame draws only what moves.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // GL constants for the shadow blend.
    private const int GlZero = 0, GlOne = 1, GlOneMinusDstAlpha = 0x0305, GlFuncAdd = 0x8006;

    private readonly GpuMeshes meshes;
    private readonly LitShader shader;
    private readonly DrawList list = new();
    private readonly InstanceStream stream = new();
    private readonly StillLayer layer = new();
    private Raylib_cs.Material builtIn;

    /// <summary>
    /// Frames the view must have held before a picture of the still part is taken: a drag moves
    /// the camera on some frames and not on the ones between, and a picture taken in such a
    /// pause is lost at the next move.
    /// </summary>
    public const int HoldFrames = 8;

    // The last frame's view, and for how many frames it has held.
    private Matrix4x4 lastView;
    private int lastWidth, lastHeight, held;

    public SceneRenderer(string contentRoot, Log log)
    {
        meshes = new GpuMeshes();
        shader = new LitShader(Path.Combine(contentRoot, "shaders"), log);
        builtIn = Raylib.LoadMaterialDefault();
    }

    public bool HasLighting => shader.IsLoaded;

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances => list.Instances;

    /// <summary>Instances the last frame left out as out of view.</summary>
    public int Culled => list.Culled;

    /// <summary>Whether the last frame showed the kept picture of the still things rather than drawing them.</summary>
    public bool ShowedStill { get; private set; }

    /// <summary>Pictures of the still things taken so far (see <see cref="StillLayer"/>).</summary>
    public int StillPictures => layer.Taken;

    /// <summary>What the pointer rests on; the host updates it each frame before drawing.</summary>
    public PointerHighlight Highlight => list.Highlight;

    /// <summary>World to clip space in the GPU's convention (column vectors, depth -1..1), for the camera.</summary>
    public static Matrix4x4 ViewProjection(Camera camera)
    {
        var view = camera.View;
        return ToGl(view.ViewMatrix * view.ProjectionMatrix);
    }

    /// <summary>The engine's world-to-clip matrix in the GPU's convention.</summary>
    private static Matrix4x4 ToGl(in Matrix4x4 worldToClip)
    {
        // The engine's projection maps depth to 0..1; OpenGL wants -1..1: z' = 2z - w.
        var toGl = Matrix4x4.Identity;
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        return Matrix4x4.Transpose(worldToClip * toGl);
    }

    /// <summary>
    /// Points Raylib's own 3D drawing (lines, the built-in fallback) at the camera, with depth
    /// testing on. Pair with <see cref="End3D"/>.
    /// </summary>
    public static void Begin3D(in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(viewProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
    }

    public static void End3D() => Raylib.EndMode3D();

    /// <summary>Triangles the last frame drew, lit and shadows, leaving out those of a kept picture put back.</summary>
    public long Triangles { get; private set; }

    public void Draw(Runtime runtime, Camera camera)
    {
        Triangles = 0;
        var view = camera.View;
        var worldToClip = view.ViewMatrix * view.ProjectionMatrix;
        list.Collect(runtime, ViewVolume.Of(worldToClip), ScreenDetail.Of(worldToClip, view.ScreenWidth, view.ScreenHeight));
        var viewProjection = ToGl(worldToClip);
        Begin3D(viewProjection);
        DrawCalls = 0;
        if (shader.IsLoaded) DrawLit(viewProjection, worldToClip);
        else DrawBuiltIn();
        End3D();
    }

    private void DrawLit(in Matrix4x4 viewProjection, in Matrix4x4 worldToClip)
    {
        shader.BeginFrame(viewProjection, list.FloorY);
        stream.BeginFrame();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        held = worldToClip == lastView && width == lastWidth && height == lastHeight ? held + 1 : 0;
        ShowedStill = layer.Shows(worldToClip, list.FloorY, width, height, list);
        if (ShowedStill)
        {
            layer.Show();
        }
        else
        {
            DrawPass(still: true);
            if (held >= HoldFrames) layer.Take(worldToClip, list.FloorY, width, height, list);
            else layer.Forget();
        }
        DrawPass(still: false);
        (lastView, lastWidth, lastHeight) = (worldToClip, width, height);
    }

    /// <summary>The still or the moving part of every batch: lit, then the shadows.</summary>
    private void DrawPass(bool still)
    {
        Rlgl.DisableColorBlend();
        int location = shader.Use(shadows: false);
        for (int i = 0; i < DrawList.BatchCount; i++)
        {
            var batch = list[i];
            int first = still ? 0 : batch.StillCount, count = still ? batch.StillCount : batch.Count - batch.StillCount;
            if (count == 0) continue;
            shader.SetTexture(DrawList.TextureOf(i));
            ref var mesh = ref meshes[DrawList.SlotOf(i), DrawList.DetailOf(i)];
            stream.Draw(mesh, location, batch.Items, first, count);
            Triangles += (long)count * mesh.TriangleCount;
            DrawCalls++;
        }
        Rlgl.EnableColorBlend();

        Rlgl.SetBlendFactorsSeparate(GlZero, GlOneMinusDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        location = shader.Use(shadows: true);
        for (int i = 0; i < DrawList.BatchCount; i++)
        {
            var batch = list[i];
            int first = still ? 0 : batch.StillCasters, count = still ? batch.StillCasters : batch.Casters - batch.StillCasters;
            if (count == 0) continue;
            ref var shadow = ref meshes.Shadow(DrawList.SlotOf(i), DrawList.DetailOf(i));
            stream.Draw(shadow, location, batch.Shadows, first, count);
            Triangles += (long)count * shadow.TriangleCount;
            DrawCalls++;
        }
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Without the lighting shader: one plain draw per instance, flat colours, no shadows. Slow, but the game plays.</summary>
    private void DrawBuiltIn()
    {
        for (int i = 0; i < DrawList.BatchCount; i++)
        {
            var batch = list[i];
            ref var mesh = ref meshes[DrawList.SlotOf(i), DrawList.DetailOf(i)];
            for (int k = 0; k < batch.Count; k++)
            {
                var m = batch.Items[k];
                var c = InstancePacking.UnpackColor(m.M41);
                m.M41 = m.M42 = m.M43 = 0f;
                m.M44 = 1f;
                builtIn.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(c);
                Raylib.DrawMesh(mesh, builtIn, m);
                DrawCalls++;
            }
        }
    }

    public static Raylib_cs.Color ToRaylib(Engine.Core.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        layer.Dispose();
        stream.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }
}
