using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Compound renderers (an item's model: several shapes on one object): each part becomes the
/// instance a child object with a mesh renderer in its place would have made, at the same world
/// matrix, in the same batch, with the same shadow, so the picture cannot tell the two apart.
/// </summary>
internal sealed partial class DrawList
{
    /// <summary>
    /// Weighs <paramref name="r"/> as the floor by the box around all its parts (a compound is
    /// floor only as a whole), and keeps that box for <see cref="CollectParts"/>.
    /// </summary>
    private void FloorOfParts(CompoundRenderer r, int index, ref float floorArea, ref float floorY)
    {
        if (!r.IsVisible) return;
        var b = PrimitiveMeshes.Transform(r.LocalBounds, r.Transform.LocalToWorld);
        boxes[index] = b;
        var size = b.Size;
        if (size.Y > FlatHeight || !(size.X * size.Z > floorArea)) return;
        floorArea = size.X * size.Z;
        floorY = b.Max.Y;
    }

    /// <summary>
    /// The parts of <paramref name="r"/> that the view sees, and those whose shadows fall in it;
    /// whether every part drawn was still. A model wholly out of view, shadows and all, is passed
    /// over by its box without posing a part.
    /// </summary>
    private bool CollectParts(CompoundRenderer r, int index, in ViewVolume view, in ScreenDetail screen, float floorY, ref int count, ref int culled)
    {
        if (!r.IsVisible) return false;
        var parts = r.PartSpan;
        // The box around every part, widened as the coarsest round shape reaches: it holds each
        // part's own box, widened or not, and so each part's shadow box as well.
        var whole = Bounds.FromCenterExtents(boxes[index].Center, boxes[index].Extents * PrimitiveMeshBuilder.MostReach);
        if (!view.Overlaps(whole) && !view.Overlaps(ShadowOf(whole, floorY)))
        {
            culled += parts.Length;
            return false;
        }
        var world = r.Transform.LocalToWorld;
        bool lit = Highlight.Covers(r);
        var track = stillness.For(r, parts.Length);
        bool allStill = true, drawn = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var pose = CompoundRenderer.PartToWorld(part, world);
            var detail = screen.For(part.Mesh, pose);
            var box = PartBox(part.Mesh, pose);
            var b = Widened(box, detail);
            bool seen = view.Overlaps(b);
            bool casts = box.Max.Y > floorY + CastHeight;
            bool shadowSeen = casts && view.Overlaps(ShadowOf(b, floorY));
            if (!seen) culled++;
            if (!seen && !shadowSeen) continue;
            var m = r.MaterialOf(part);
            var color = m is null ? Color.White : m.color;
            var texture = m is null ? ProceduralTexture.None : m.Texture;
            var offset = m is null ? Vector2.Zero : m.textureOffset;
            var tiling = m is null ? Vector2.One : m.textureScale;
            var packed = InstancePacking.Pack(pose, color, offset, tiling, casts);
            // Told by its looks before the highlight, which comes and goes with the pointer.
            bool still = stillness.IsStill(track, i, BatchOf((int)part.Mesh, texture), packed, default);
            allStill &= still;
            drawn = true;
            if (seen && lit) packed = InstancePacking.Pack(pose, PointerHighlight.Brighten(color), offset, tiling, casts);
            var batch = batches[BatchOf((int)part.Mesh, texture, detail)];
            if (shadowSeen) batch.AddShadow(packed, still);
            if (!seen) continue;
            batch.Add(packed, still);
            count++;
        }
        return drawn && allStill;
    }

    private static Bounds PartBox(PrimitiveMesh mesh, in Matrix4x4 pose) =>
        PrimitiveMeshes.Transform((uint)mesh < (uint)LocalBoxes.Length ? LocalBoxes[(int)mesh] : PrimitiveMeshes.LocalBounds(mesh), pose);
}
