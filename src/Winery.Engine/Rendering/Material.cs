using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a colour, one of the host's procedural textures with its
/// offset and tiling, and how metallic and glossy it is. Plain data; renderers hand out their
/// own copies for run-time changes (see <see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material
{
    /// <summary>Names of <see cref="ProceduralTexture"/> as the data spells them, in enum order.</summary>
    public static readonly IReadOnlyList<string> TextureNames = new[] { "none", "stripes", "checker", "wood", "belt" };

    [SceneField] public Color color = Color.White;

    // The name as the data spells it: one of TextureNames; anything else draws untextured.
    [SceneField] private string texture = "none";

    /// <summary>Shift of the texture in texture widths (a conveyor belt scrolls this).</summary>
    [SceneField] public Vector2 textureOffset;

    [SceneField] public Vector2 textureScale = Vector2.One;

    [SceneField] public float metallic;

    [SceneField] public float glossiness = 0.5f;

    public Material()
    {
    }

    public Material(Color color, string texture = "none")
    {
        this.color = color;
        this.texture = texture;
    }

    /// <summary>The texture to paint; <see cref="ProceduralTexture.None"/> for a name that is not one of <see cref="TextureNames"/>.</summary>
    public ProceduralTexture Texture
    {
        get => TryParseTexture(texture, out var t) ? t : ProceduralTexture.None;
        set => texture = (uint)value < (uint)TextureNames.Count
            ? TextureNames[(int)value]
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a procedural texture.");
    }

    /// <summary>The texture's name as given, known or not, for reporting a bad one.</summary>
    internal string TextureName => texture;

    public static bool TryParseTexture(string? name, out ProceduralTexture texture)
    {
        for (int i = 0; i < TextureNames.Count; i++)
        {
            if (string.Equals(TextureNames[i], name, StringComparison.Ordinal))
            {
                texture = (ProceduralTexture)i;
                return true;
            }
        }
        texture = ProceduralTexture.None;
        return false;
    }

    /// <summary>A copy that can change without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material({color}, {texture})";
}
