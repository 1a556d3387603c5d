using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Physics;

namespace Winery.Engine.Rendering;

/// <summary>
/// Draws several primitive shapes from one object: each <see cref="MeshPart"/> is posed relative
/// to the object and painted with one of the renderer's materials. It draws what a child object
/// with a <see cref="MeshRenderer"/> for each part would, at the same world matrices.
/// </summary>
/// <remarks>
/// Items are cloned all through play, and an item's model is a handful of shapes that never move
/// on their own: as child objects each cost an object, a transform, a renderer and their lists,
/// three quarters of a clone's bytes. Here a clone shares its template's parts, as it shares
/// its materials until something could change them, and pays for nothing but its one object.
/// </remarks>
public sealed class CompoundRenderer : Renderer, ISceneDataValidation
{
    private static readonly Bounds Nothing = new(Vector3.Zero, Vector3.Zero);

    // Never written in place, so templates and clones share it.
    [SceneField, CopiedToClonesByOwner] private MeshPart[] parts = Array.Empty<MeshPart>();

    private Bounds localBounds = Nothing;

    /// <summary>The parts in drawing order. Setting copies the list.</summary>
    public IReadOnlyList<MeshPart> Parts
    {
        get => parts;
        set
        {
            var list = value.ToArray();
            for (int i = 0; i < list.Length; i++)
                if (list[i] is null) throw new ArgumentException($"Part {i} is missing.", nameof(value));
            parts = list;
            localBounds = BoundsOf(parts);
        }
    }

    /// <summary>The parts as they are now, for the host's drawing. Do not keep.</summary>
    public ReadOnlySpan<MeshPart> PartSpan => parts;

    /// <summary>The box around every part, in the object's own space.</summary>
    public override Bounds LocalBounds => localBounds;

    /// <summary>The world-axis box around the parts' own world boxes: tighter than the box of <see cref="LocalBounds"/> on a turned object.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            if (parts.Length == 0) return PrimitiveMeshes.Transform(localBounds, Transform.LocalToWorld);
            var world = Transform.LocalToWorld;
            var all = PartWorldBounds(parts[0], world);
            for (int i = 1; i < parts.Length; i++)
            {
                var b = PartWorldBounds(parts[i], world);
                all = new Bounds(Vector3.Min(all.Min, b.Min), Vector3.Max(all.Max, b.Max));
            }
            return all;
        }
    }

    /// <summary>The world matrix a part is drawn at when its object's is <paramref name="objectToWorld"/>.</summary>
    public static Matrix4x4 PartToWorld(MeshPart part, in Matrix4x4 objectToWorld) => part.LocalPose * objectToWorld;

    /// <summary>The material that paints <paramref name="part"/> as drawn (see <see cref="Renderer.SharedMaterials"/>), or null without one.</summary>
    public Material? MaterialOf(MeshPart part)
    {
        var list = SharedMaterials;
        return (uint)part.Material < (uint)list.Count ? list[part.Material] : null;
    }

    private static Bounds PartWorldBounds(MeshPart part, in Matrix4x4 objectToWorld) =>
        PrimitiveMeshes.Transform(PrimitiveMeshes.LocalBounds(part.Mesh), PartToWorld(part, objectToWorld));

    private static Bounds BoundsOf(MeshPart[] list)
    {
        if (list.Length == 0) return Nothing;
        var all = PrimitiveMeshes.Transform(PrimitiveMeshes.LocalBounds(list[0].Mesh), list[0].LocalPose);
        for (int i = 1; i < list.Length; i++)
        {
            var b = PrimitiveMeshes.Transform(PrimitiveMeshes.LocalBounds(list[i].Mesh), list[i].LocalPose);
            all = new Bounds(Vector3.Min(all.Min, b.Min), Vector3.Max(all.Max, b.Max));
        }
        return all;
    }

    private protected override void CopySharedTo(Renderer clone)
    {
        var copy = (CompoundRenderer)clone;
        copy.parts = parts;
        copy.localBounds = localBounds;
    }

    private protected override void AfterDeserialize()
    {
        // A gap fails validation; until then it is left out of the box.
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is null) return;
        localBounds = BoundsOf(parts);
    }

    void ISceneDataValidation.ValidateSceneData(ICollection<string> problems)
    {
        int materials = SharedMaterials.Count;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part is null)
                problems.Add($"field 'parts[{i}]': the part is empty; give it at least a mesh.");
            else if (part.Material < 0 || part.Material >= Math.Max(materials, 1))
                problems.Add(materials == 0
                    ? $"field 'parts[{i}].material': {part.Material} is not a material; the renderer has none, so its parts take 0 and draw white."
                    : $"field 'parts[{i}].material': {part.Material} is not one of the renderer's {materials} material{(materials == 1 ? "" : "s")} (0 to {materials - 1}).");
        }
    }
}
