using Winery.Engine.Core;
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
public abstract class Renderer : Component
{
    [SceneField] private List<Material> materials = new();

    private bool instanced;

    /// <summary>The list as it is, copies or not. Do not modify; set a new list instead.</summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => Materials0();
        set
        {
            materials = new List<Material>(value);
            instanced = false;
        }
    }

    /// <summary>The first of <see cref="SharedMaterials"/>, or null.</summary>
    public Material? SharedMaterial
    {
        get => Materials0().Count > 0 ? materials[0] : null;
        set
        {
            materials = value is null ? new List<Material>() : new List<Material> { value };
            instanced = false;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first use. Do not modify the list.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            var list = Materials0();
            if (!instanced)
            {
                for (int i = 0; i < list.Count; i++) list[i] = list[i].Clone();
                instanced = true;
            }
            return list;
        }
    }

    /// <summary>This renderer's own first material; one is made (white, untextured) if it has none.</summary>
    public Material Material
    {
        get
        {
            var list = Materials;
            if (list.Count == 0) materials.Add(new Material());
            return materials[0];
        }
    }

    /// <summary>Whether <see cref="Materials"/> has already made this renderer's own copies.</summary>
    public bool HasOwnMaterials => instanced;

    /// <summary>Drawn this frame: enabled on an object active in the hierarchy.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The box of what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-axis box around what is drawn, after the object's whole transform.</summary>
    public Bounds WorldBounds => PrimitiveMeshes.Transform(LocalBounds, Transform.LocalToWorld);

    protected internal override void OnCreated()
    {
        var list = Materials0();
        for (int i = 0; i < list.Count; i++)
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

    private List<Material> Materials0()
    {
        // Scene data may leave the list out or hold gaps; a renderer always has a list without them.
        materials ??= new List<Material>();
        for (int i = materials.Count - 1; i >= 0; i--)
            if (materials[i] is null) materials.RemoveAt(i);
        return materials;
    }
}
