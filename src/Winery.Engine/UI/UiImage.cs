using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.UI;

/// <summary>
/// A coloured shape filling its rect, optionally only partly (a progress bar). The sprite is a
/// name the host knows how to draw ("none" a plain rectangle, "rounded", "circle", "bar", icon
/// names); data gives only a plain name, never a path.
/// </summary>
public sealed class UiImage : Graphic, ISceneDataValidation
{
    public const string NoSprite = "none";

    [SceneField] private string sprite = NoSprite;

    [SceneField] public UiImageType imageType = UiImageType.Simple;

    [SceneField] public UiFillMethod fillMethod = UiFillMethod.Horizontal;

    [SceneField] public int fillOrigin;

    [SceneField] private float fillAmount = 1f;

    /// <summary>Corner radius in canvas units of a "rounded" sprite.</summary>
    [SceneField] public float cornerRadius;

    /// <summary>The part shown, 0 to 1; values outside are clamped and not-a-number counts as empty.</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    public string Sprite
    {
        get => sprite;
        set => sprite = IsPlainName(value) ? value : throw new ArgumentException($"'{value}' is not a sprite name (letters, digits, '-' and '_').", nameof(value));
    }

    private static float Clamp01(float v) => v >= 1f ? 1f : v > 0f ? v : 0f;

    public void ValidateSceneData(ICollection<string> problems)
    {
        if (!IsPlainName(sprite))
            problems.Add($"sprite: '{sprite}' is not a sprite name (letters, digits, '-' and '_').");
        int origins = fillMethod == UiFillMethod.Radial360 ? 4 : 2;
        if (fillOrigin < 0 || fillOrigin >= origins)
            problems.Add($"fillOrigin: {fillOrigin} is not an origin of a {fillMethod} fill (0 to {origins - 1}).");
        if (!(cornerRadius >= 0f))
            problems.Add($"cornerRadius: {cornerRadius} must be zero or more.");
    }

    private static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
