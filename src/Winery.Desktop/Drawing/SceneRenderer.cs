using System.Numerics;
using Raylib_cs;
using Winery.Engine;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Draws a runtime's renderers and particles from the main camera. Every visible mesh renderer
/// becomes one instance in the batch of its shape and texture, so a frame costs one instanced draw
/// per batch, then one more per batch for the floor shadows: tens of calls, whatever the number of
/// objects. Colours and texture offsets travel inside the instances (see <see cref="InstancePacking"/>).
/// <para>
/// Shadows: every caster is flattened along the sun's rays onto the floor. The lit pass writes the
/// shadow's darkening into the frame's alpha; the shadow pass multiplies the colour by one minus
/// that alpha and clears it, so overlapping shadows darken a pixel once, not twice.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int TextureCount = 5;

    // GL constants for the shadow blend.
    private const int GlZero = 0, GlOne = 1, GlOneMinusDstAlpha = 0x0305, GlFuncAdd = 0x8006;

    /// <summary>Objects this thin and at least this wide are floor, not casters.</summary>
    private const float FlatHeight = 0.25f;

    private readonly GpuMeshes meshes;
    private readonly LitShader shader;
    private readonly InstanceBatch[] batches = new InstanceBatch[GpuMeshes.Count * TextureCount];
    private Raylib_cs.Material builtIn;

    public SceneRenderer(string contentRoot, Log log)
    {
        meshes = new GpuMeshes();
        shader = new LitShader(Path.Combine(contentRoot, "shaders"), log);
        builtIn = Raylib.LoadMaterialDefault();
        for (int i = 0; i < batches.Length; i++) batches[i] = new InstanceBatch();
    }

    public bool HasLighting => shader.IsLoaded;

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>The floor height shadows fell on in the last frame.</summary>
    public float FloorY { get; private set; }

    /// <summary>World to clip space in the GPU's convention (column vectors, depth -1..1), for the camera.</summary>
    public static Matrix4x4 ViewProjection(Camera camera)
    {
        // The engine's projection maps depth to 0..1; OpenGL wants -1..1: z' = 2z - w.
        var toGl = Matrix4x4.Identity;
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        return Matrix4x4.Transpose(camera.ViewMatrix * camera.ProjectionMatrix * toGl);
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

    /// <summary>What the pointer rests on; set by the host each frame before drawing.</summary>
    public PointerHighlight Highlight { get; } = new();

    public void Draw(Runtime runtime, Camera camera)
    {
        Collect(runtime);
        var viewProjection = ViewProjection(camera);
        Begin3D(viewProjection);
        DrawCalls = 0;
        if (shader.IsLoaded) DrawLit(viewProjection);
        else DrawBuiltIn();
        End3D();
    }

    private void DrawLit(in Matrix4x4 viewProjection)
    {
        shader.BeginFrame(viewProjection, FloorY);
        Rlgl.DisableColorBlend();
        shader.SetShadowPass(false);
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0) continue;
            shader.SetTexture((ProceduralTexture)(i % TextureCount));
            Raylib.DrawMeshInstanced(meshes[i / TextureCount], shader.Material, batch.Items, batch.Count);
            DrawCalls++;
        }
        Rlgl.EnableColorBlend();

        Rlgl.SetBlendFactorsSeparate(GlZero, GlOneMinusDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        shader.SetShadowPass(true);
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || batch.Casters == 0) continue;
            Raylib.DrawMeshInstanced(meshes.Shadow(i / TextureCount), shader.Material, batch.Items, batch.Count);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Without the lighting shader: one plain draw per instance, flat colours, no shadows. Slow, but the game plays.</summary>
    private void DrawBuiltIn()
    {
        for (int i = 0; i < batches.Length; i++)
        {
            var batch = batches[i];
            ref var mesh = ref meshes[i / TextureCount];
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

    /// <summary>Sorts this frame's renderers and particles into the batches and finds the floor.</summary>
    private void Collect(Runtime runtime)
    {
        for (int i = 0; i < batches.Length; i++) batches[i].Clear();
        var renderers = runtime.Shared<RendererRegistry>().Renderers;

        // The floor is the widest flat thing; its top is where shadows land.
        float floorArea = 0f, floorY = 0f;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.IsVisible) continue;
            var b = r.WorldBounds;
            var size = b.Size;
            if (size.Y > FlatHeight) continue;
            float area = size.X * size.Z;
            if (area > floorArea)
            {
                floorArea = area;
                floorY = b.Max.Y;
            }
        }
        FloorY = floorY;

        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.IsVisible) continue;
            var materials = r.SharedMaterials;
            var material = materials.Count > 0 ? materials[0] : null;
            var color = material is null ? Engine.Color.White : material.color;
            var texture = material is null ? ProceduralTexture.None : material.Texture;
            var offset = material is null ? Vector2.Zero : material.textureOffset;
            var tiling = material is null ? Vector2.One : material.textureScale;
            bool casts = r.WorldBounds.Max.Y > floorY + 0.05f;
            bool lit = Highlight.Covers(r);
            if (lit) color = PointerHighlight.Brighten(color);
            var pose = r.Transform.LocalToWorld;
            var packed = InstancePacking.Pack(pose, color, offset, tiling, casts);
            batches[(int)r.mesh * TextureCount + (int)texture].Add(packed, casts);
            count++;
            // A second material paints the shape's top: a belt on its conveyor frame.
            if (materials.Count > 1 && materials[1] is { } top)
            {
                var topColor = lit ? PointerHighlight.Brighten(top.color) : top.color;
                batches[GpuMeshes.TopFace * TextureCount + (int)top.Texture].Add(InstancePacking.Pack(pose, topColor, top.textureOffset, top.textureScale, false), false);
                count++;
            }
        }

        var effects = runtime.Animation.ParticleEffects;
        var sphereBatch = batches[(int)PrimitiveMesh.Sphere * TextureCount];
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled) continue;
            var particles = effect.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                // Fading out reads as shrinking: the lit pass is opaque.
                float size = particle.Size * Math.Clamp(particle.Color.A, 0f, 1f);
                if (!(size > 0.001f)) continue;
                var pose = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(particle.Position);
                sphereBatch.Add(InstancePacking.Pack(pose, particle.Color, Vector2.Zero, Vector2.One, castsShadow: false), false);
                count++;
            }
        }
        Instances = count;
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
    }
}
