using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// Base of what the UI draws with a colour: images and text labels. The host draws a graphic in
/// <see cref="DrawColor"/>: the designer's colour times the tint its button gives it, so a button
/// press and a fade tween on the colour never overwrite each other.
/// </summary>
public abstract class Graphic : Component
{
    [SceneField] private Color color = Color.White;

    /// <summary>Whether the pointer stops at this graphic (ray casts report it and it blocks what lies below).</summary>
    [SceneField] public bool raycastTarget = true;

    private Color tint = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Run-time tint set by a button for its state; white leaves the colour as it is.</summary>
    public Color Tint
    {
        get => tint;
        set => tint = value;
    }

    public Color DrawColor => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);

    /// <summary>The rect this graphic fills; every drawn or hit graphic needs one on its object.</summary>
    public UiRect? Rect => GetComponent<UiRect>();
}
