using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Logging;
using Winery.Engine.Physics;

namespace Winery.Engine.Rendering;

/// <summary>
/// Something the host draws, with its materials. The data's materials are shared:
/// several renderers (or a template and its clones) may show the same ones. The first read of
/// <see cref="Materials"/> or <see cref="Material"/> swaps them for copies owned by this renderer,
/// as engines do with material instances, so run-time changes (a tint, a scrolling texture) touch
/// this renderer only; <see cref="SharedMaterials"/> reads and sets the list without copying.
/// A disabled renderer, or one on an inactive object, is not drawn.
/// </summary>
/// <remarks>
/// A clone shows its template's materials, the very instances, until something could change them:
/// <see cref="SharedMaterial"/>, <see cref="Materials"/> and <see cref="Material"/> copy them first,
/// so a clone never changes its template. Items are cloned all through play and nearly none of
/// them is ever tinted; a list and a material of its own for each of their renderers was a third
/// of a clone's bytes. The materials are kept in an array that is never written in place, so
/// sharing it is safe; any change makes a new one.
/// </remarks>
public abstract class Renderer : Component, ISceneDataCallbacks, ICopiesToClones
{
    [SceneField, CopiedToClonesByOwner] private Material[] materials = Array.Empty<Material>();

    private MaterialOwner owner;

    private enum MaterialOwner : byte
    {
        /// <summary>Set in data or code: handed out as they are.</summary>
        Shared,

        /// <summary>The template's, seen by a clone: copied before anything can change them.</summary>
        Template,

        /// <summary>This renderer's own copies.</summary>
        Own,
    }

    /// <summary>
    /// The materials as they are drawn, copies or not (on a clone they may still be its template's):
    /// read them, and change them through <see cref="Materials"/>. Setting copies the list.
    /// </summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => materials;
        set
        {
            materials = WithoutGaps(value as Material[] ?? value.ToArray(), alwaysCopy: true);
            owner = MaterialOwner.Shared;
        }
    }

    /// <summary>The first of <see cref="SharedMaterials"/>, or null; on a clone, a copy of its template's.</summary>
    public Material? SharedMaterial
    {
        get
        {
            if (owner == MaterialOwner.Template) TakeCopies(MaterialOwner.Shared);
            return materials.Length > 0 ? materials[0] : null;
        }
        set
        {
            materials = value is null ? Array.Empty<Material>() : new[] { value };
            owner = MaterialOwner.Shared;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first use. Do not modify the list.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (owner != MaterialOwner.Own) TakeCopies(MaterialOwner.Own);
            return materials;
        }
    }

    /// <summary>This renderer's own first material; one is made (white, untextured) if it has none.</summary>
    public Material Material
    {
        get
        {
            var list = Materials;
            if (list.Count == 0) materials = new[] { new Material() };
            return materials[0];
        }
    }

    /// <summary>Whether <see cref="Materials"/> has already made this renderer's own copies.</summary>
    public bool HasOwnMaterials => owner == MaterialOwner.Own;

    /// <summary>Drawn this frame: enabled on an object active in the hierarchy.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The box of what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-axis box around what is drawn, after the object's whole transform.</summary>
    public virtual Bounds WorldBounds => PrimitiveMeshes.Transform(LocalBounds, Transform.LocalToWorld);

    protected internal override void OnCreated()
    {
        var list = materials;
        for (int i = 0; i < list.Length; i++)
        {
            var m = list[i];
            if (!Material.TryParseTexture(m.TextureName, out _))
                Log.Error($"{GetType().Name} on '{Name}': materials[{i}].texture: '{m.TextureName}' is not a texture ({string.Join(", ", Material.TextureNames)}); it is drawn untextured.");
        }
    }

    /// <summary>This renderer's slot in its runtime's <see cref="RendererRegistry"/>; -1 while not listed.</summary>
    internal int registryIndex = -1;

    protected internal override void OnEnabled() => Runtime.Renderers.Add(this);

    protected internal override void OnDisabled() => Runtime.Renderers.Remove(this);

    private void TakeCopies(MaterialOwner now)
    {
        var copies = new Material[materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = materials[i].Clone();
        materials = copies;
        owner = now;
    }

    void ICopiesToClones.CopyToClone(Component clone)
    {
        var copy = (Renderer)clone;
        if (owner == MaterialOwner.Own)
        {
            // These copies change with this renderer; the clone starts from how they look now.
            copy.materials = materials;
            copy.TakeCopies(MaterialOwner.Shared);
        }
        else
        {
            copy.materials = materials;
            copy.owner = MaterialOwner.Template;
        }
        CopySharedTo(copy);
    }

    /// <summary>Hands a clone, a new renderer of this type, the rest of what it shares with this one.</summary>
    private protected virtual void CopySharedTo(Renderer clone)
    {
    }

    /// <summary>After the stored form was read (scene load, clone), the materials already without gaps.</summary>
    private protected virtual void AfterDeserialize()
    {
    }

    void ISceneDataCallbacks.OnBeforeSerialize()
    {
    }

    // Scene data may leave the list out or hold gaps; a renderer always has a list without them.
    void ISceneDataCallbacks.OnAfterDeserialize()
    {
        materials = WithoutGaps(materials, alwaysCopy: false);
        AfterDeserialize();
    }

    private static Material[] WithoutGaps(Material[]? list, bool alwaysCopy)
    {
        if (list is null || list.Length == 0) return Array.Empty<Material>();
        int gaps = 0;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is null) gaps++;
        if (gaps == 0 && !alwaysCopy) return list;
        var kept = new Material[list.Length - gaps];
        int n = 0;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is not null) kept[n++] = list[i];
        return kept;
    }
}
