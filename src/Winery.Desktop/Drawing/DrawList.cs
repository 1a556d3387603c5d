using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// One frame's drawing, sorted: every visible mesh renderer and live particle that the view sees
/// as a packed instance in the batch of its shape and texture, the floor that shadows fall on, and
/// the casters whose shadows fall in view. Plain managed work with no GPU in it, reused frame after
/// frame without allocating. Within each batch, still things come first (see <see cref="Stillness"/>).
/// </summary>
internal sealed partial class DrawList
{
    public const int TextureCount = 5;

    /// <summary>The primitive shapes, then the <see cref="TopFace"/> a second material paints.</summary>
    public static readonly int SlotCount = Enum.GetValues<PrimitiveMesh>().Length + 1;

    public static readonly int TopFace = SlotCount - 1;

    /// <summary>The details a thing on screen is drawn at (see <see cref="ScreenDetail"/>).</summary>
    public const int DetailCount = PrimitiveMeshBuilder.SeenDetails;

    /// <summary>One batch per shape, texture and detail, in that order: a shape's details are neighbours.</summary>
    public static readonly int BatchCount = SlotCount * TextureCount * DetailCount;

    /// <summary>Things this thin are floor (the widest of them is the floor), not shadow casters.</summary>
    public const float FlatHeight = 0.25f;

    /// <summary>A thing casts a shadow when it rises this far above the floor.</summary>
    public const float CastHeight = 0.05f;

    /// <summary>More than the height above the floor that the lit shader draws shadows at.</summary>
    private const float ShadowLift = 2f * LitShader.ShadowHeight;

    private readonly InstanceBatch[] batches = new InstanceBatch[BatchCount];

    private readonly Stillness stillness = new();

    // Each visible renderer's world box, worked out once a frame for the floor search and the culling.
    private Bounds[] boxes = new Bounds[64];

    // The shapes' own boxes never change; indexed by PrimitiveMesh.
    private static readonly Bounds[] LocalBoxes = Array.ConvertAll(Enum.GetValues<PrimitiveMesh>(), PrimitiveMeshes.LocalBounds);

    private static readonly Bounds TopFaceBox = new(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, PrimitiveMeshBuilder.TopFaceHeight, 0.5f));

    public DrawList()
    {
        for (int i = 0; i < batches.Length; i++) batches[i] = new InstanceBatch();
    }

    public InstanceBatch this[int batch] => batches[batch];

    public static int SlotOf(int batch) => batch / (TextureCount * DetailCount);

    public static ProceduralTexture TextureOf(int batch) => (ProceduralTexture)(batch / DetailCount % TextureCount);

    public static MeshDetail DetailOf(int batch) => (MeshDetail)(batch % DetailCount);

    public static int BatchOf(int slot, ProceduralTexture texture, MeshDetail detail = MeshDetail.Full) =>
        (slot * TextureCount + (int)texture) * DetailCount + (int)detail;

    public PointerHighlight Highlight { get; } = new();

    /// <summary>The height shadows fall on this frame: the top of the floor, or 0 without one.</summary>
    public float FloorY { get; private set; }

    public int Instances { get; private set; }

    /// <summary>Instances left out of this frame's lit pass because the view does not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Renderers drawn this frame with every piece still (see <see cref="Stillness"/>).</summary>
    public int StillRenderers { get; private set; }

    /// <summary>Renderers whose looks are followed from frame to frame for <see cref="StillRenderers"/>.</summary>
    public int FollowedRenderers => stillness.Count;

    /// <summary>Everything visible, wherever it is: for callers without a camera.</summary>
    public void Collect(Runtime runtime) => Collect(runtime, ViewVolume.Everything);

    /// <summary>
    /// What <paramref name="view"/> sees, and the shadows that fall into it. Culling is drawing
    /// only: what is left out still moves, animates and plays exactly as before.
    /// </summary>
    public void Collect(Runtime runtime, in ViewVolume view) => Collect(runtime, view, ScreenDetail.Full);

    /// <summary>
    /// As <see cref="Collect(Runtime, in ViewVolume)"/>, with each round shape in the batch of the
    /// detail its size on screen calls for. Its shadow goes with it: a thing a few pixels across
    /// casts a shadow about as small.
    /// </summary>
    public void Collect(Runtime runtime, in ViewVolume view, in ScreenDetail screen)
    {
        for (int i = 0; i < batches.Length; i++) batches[i].Clear();
        stillness.Begin(runtime);
        var renderers = runtime.Renderers.Renderers;
        if (boxes.Length < renderers.Count) Array.Resize(ref boxes, Math.Max(renderers.Count, boxes.Length * 2));

        // The floor is found among all renderers, seen or not, so the shadows' height does not
        // jump as the camera pans.
        float floorArea = 0f, floorY = 0f;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is CompoundRenderer parts) { FloorOfParts(parts, i, ref floorArea, ref floorY); continue; }
            if (renderers[i] is not MeshRenderer r || !r.IsVisible) continue;
            var b = WorldBox(r);
            boxes[i] = b;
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

        int count = 0, culled = 0, stillRenderers = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is CompoundRenderer parts)
            {
                if (CollectParts(parts, i, view, screen, floorY, ref count, ref culled)) stillRenderers++;
                continue;
            }
            if (renderers[i] is not MeshRenderer r || !r.IsVisible) continue;
            var materials = r.SharedMaterials;
            var pose = r.Transform.LocalToWorld;
            var detail = screen.For(r.mesh, pose);
            var b = Widened(boxes[i], detail);
            // The top face stands a hair above the shape's box; in view on its own, it keeps the shape.
            bool seen = view.Overlaps(b) || (materials.Count > 1 && view.Overlaps(PrimitiveMeshes.Transform(TopFaceBox, pose)));
            bool casts = boxes[i].Max.Y > floorY + CastHeight;
            bool shadowSeen = casts && view.Overlaps(ShadowOf(b, floorY));
            if (!seen) culled += materials.Count > 1 ? 2 : 1;
            if (!seen && !shadowSeen) continue;
            var material = materials.Count > 0 ? materials[0] : null;
            var color = material is null ? Color.White : material.color;
            var texture = material is null ? ProceduralTexture.None : material.Texture;
            var offset = material is null ? Vector2.Zero : material.textureOffset;
            var tiling = material is null ? Vector2.One : material.textureScale;
            bool lit = seen && Highlight.Covers(r);
            var batch = batches[BatchOf((int)r.mesh, texture, detail)];
            var packed = InstancePacking.Pack(pose, color, offset, tiling, casts);
            var top = materials.Count > 1 ? materials[1] : null;
            var topPacked = top is null ? default : InstancePacking.Pack(pose, top.color, top.textureOffset, top.textureScale, false);
            // Told by its looks before the highlight, which comes and goes with the pointer.
            bool still = stillness.IsStill(stillness.For(r, 1), 0, BatchOf((int)r.mesh, texture), packed, topPacked);
            if (still) stillRenderers++;
            if (lit) packed = InstancePacking.Pack(pose, PointerHighlight.Brighten(color), offset, tiling, casts);
            if (shadowSeen) batch.AddShadow(packed, still);
            if (!seen) continue;
            batch.Add(packed, still);
            count++;
            // A second material paints the shape's top: a belt on its conveyor frame.
            if (top is not null)
            {
                if (lit) topPacked = InstancePacking.Pack(pose, PointerHighlight.Brighten(top.color), top.textureOffset, top.textureScale, false);
                batches[BatchOf(TopFace, top.Texture)].Add(topPacked, still);
                count++;
            }
        }

        var effects = runtime.Animation.ParticleEffects;
        // Particles take the detail their size on screen calls for, as every round shape does: a
        // view of the whole of a large plant shows hundreds of specks a pixel or two across.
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
                var detail = screen.For(PrimitiveMesh.Sphere, pose);
                if (!view.Overlaps(particle.Position, new Vector3(size * 0.5f * ReachOf(detail))))
                {
                    culled++;
                    continue;
                }
                batches[BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None, detail)].Add(InstancePacking.Pack(pose, particle.Color, Vector2.Zero, Vector2.One, castsShadow: false));
                count++;
            }
        }
        for (int i = 0; i < batches.Length; i++) batches[i].Seal();
        Instances = count;
        Culled = culled;
        StillRenderers = stillRenderers;
    }

    /// <summary>How far past its box a shape drawn at <paramref name="detail"/> reaches: a coarser round shape is widened to keep its area.</summary>
    private static float ReachOf(MeshDetail detail) => PrimitiveMeshBuilder.KeepsArea(detail) ? PrimitiveMeshBuilder.MostReach : 1f;

    /// <summary><paramref name="box"/>, widened as far as a shape drawn at <paramref name="detail"/> reaches past it.</summary>
    private static Bounds Widened(in Bounds box, MeshDetail detail) =>
        PrimitiveMeshBuilder.KeepsArea(detail) ? Bounds.FromCenterExtents(box.Center, box.Extents * PrimitiveMeshBuilder.MostReach) : box;

    /// <summary>The world box around what a renderer draws.</summary>
    public static Bounds WorldBox(MeshRenderer r)
    {
        int mesh = (int)r.mesh;
        var local = (uint)mesh < (uint)LocalBoxes.Length ? LocalBoxes[mesh] : r.LocalBounds;
        return PrimitiveMeshes.Transform(local, r.Transform.LocalToWorld);
    }

    /// <summary>
    /// The box around the shadow a caster with world box <paramref name="caster"/> throws on the
    /// floor: the lit shader slides every point above the floor down the sun's rays onto it, so
    /// the shadow is the box's floor plan stretched away from the sun by the heights of its
    /// lowest and highest points. Testing this against the view culls a caster by where its
    /// shadow lands, not by where it stands.
    /// </summary>
    public static Bounds ShadowOf(in Bounds caster, float floorY)
    {
        var towardSun = LitShader.TowardSun;
        var run = new Vector2(towardSun.X, towardSun.Z) / -towardSun.Y;
        var low = run * MathF.Max(caster.Min.Y - floorY, 0f);
        var high = run * MathF.Max(caster.Max.Y - floorY, 0f);
        var min = Vector2.Min(low, high);
        var max = Vector2.Max(low, high);
        // The shader lifts the shadow a hair above the floor; the box is a little thicker still.
        return new Bounds(
            new Vector3(caster.Min.X + min.X, floorY, caster.Min.Z + min.Y),
            new Vector3(caster.Max.X + max.X, floorY + ShadowLift, caster.Max.Z + max.Y));
    }
}
