using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// One frame's drawing, sorted: every visible mesh renderer and live particle as a packed instance
/// in the batch of its shape and texture, the floor that shadows fall on, and which instances cast
/// one. Plain managed work with no GPU in it, reused frame after frame without allocating.
/// </summary>
internal sealed class DrawList
{
    public const int TextureCount = 5;

    /// <summary>The primitive shapes, then the <see cref="TopFace"/> a second material paints.</summary>
    public static readonly int SlotCount = Enum.GetValues<PrimitiveMesh>().Length + 1;

    public static readonly int TopFace = SlotCount - 1;

    public static readonly int BatchCount = SlotCount * TextureCount;

    /// <summary>Things this thin are floor (the widest of them is the floor), not shadow casters.</summary>
    public const float FlatHeight = 0.25f;

    /// <summary>A thing casts a shadow when it rises this far above the floor.</summary>
    public const float CastHeight = 0.05f;

    private readonly InstanceBatch[] batches = new InstanceBatch[BatchCount];

    public DrawList()
    {
        for (int i = 0; i < batches.Length; i++) batches[i] = new InstanceBatch();
    }

    public InstanceBatch this[int batch] => batches[batch];

    public static int SlotOf(int batch) => batch / TextureCount;

    public static ProceduralTexture TextureOf(int batch) => (ProceduralTexture)(batch % TextureCount);

    public static int BatchOf(int slot, ProceduralTexture texture) => slot * TextureCount + (int)texture;

    public PointerHighlight Highlight { get; } = new();

    /// <summary>The height shadows fall on this frame: the top of the floor, or 0 without one.</summary>
    public float FloorY { get; private set; }

    public int Instances { get; private set; }

    public void Collect(Runtime runtime)
    {
        for (int i = 0; i < batches.Length; i++) batches[i].Clear();
        var renderers = runtime.Renderers.Renderers;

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
            var color = material is null ? Color.White : material.color;
            var texture = material is null ? ProceduralTexture.None : material.Texture;
            var offset = material is null ? Vector2.Zero : material.textureOffset;
            var tiling = material is null ? Vector2.One : material.textureScale;
            bool casts = r.WorldBounds.Max.Y > floorY + CastHeight;
            bool lit = Highlight.Covers(r);
            if (lit) color = PointerHighlight.Brighten(color);
            var pose = r.Transform.LocalToWorld;
            batches[BatchOf((int)r.mesh, texture)].Add(InstancePacking.Pack(pose, color, offset, tiling, casts), casts);
            count++;
            // A second material paints the shape's top: a belt on its conveyor frame.
            if (materials.Count > 1)
            {
                var top = materials[1];
                var topColor = lit ? PointerHighlight.Brighten(top.color) : top.color;
                batches[BatchOf(TopFace, top.Texture)].Add(InstancePacking.Pack(pose, topColor, top.textureOffset, top.textureScale, false), false);
                count++;
            }
        }

        var effects = runtime.Animation.ParticleEffects;
        var sphereBatch = batches[BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None)];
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
}
