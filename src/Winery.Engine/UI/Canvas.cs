using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.UI;

/// <summary>
/// Root of a UI: the object's <see cref="UiRect"/> and everything laid out under it belong to it.
/// A screen canvas covers the screen (its own rect values are ignored); a world canvas is a panel
/// of its rect's size, in canvas units, placed by its object's transform.
/// </summary>
public sealed class Canvas : Component, ISceneDataValidation
{
    [SceneField] public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order draw, and take the pointer, above lower ones.</summary>
    [SceneField] public int sortingOrder;

    [SceneField] public CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Screen size in pixels the layout was designed for (the scaling modes).</summary>
    [SceneField] public float referenceWidth = 1080f;

    [SceneField] public float referenceHeight = 1920f;

    /// <summary>Scale with screen size: 0 follows the screen's width, 1 its height, between blends the two.</summary>
    [SceneField] public float matchWidthOrHeight;

    public bool IsWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Pixels per canvas unit on a screen canvas (1 for world canvases and constant pixel size).</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace || scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            if (!(referenceWidth > 0f) || !(referenceHeight > 0f)) return 1f;
            var screen = UiScreen.Size(Runtime);
            if (scaleMode == CanvasScaleMode.ScaleWithShorterSide)
                return MathF.Min(screen.X, screen.Y) / MathF.Min(referenceWidth, referenceHeight);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            // Blending in log space keeps a screen twice as wide and half as tall at scale 1 for
            // match 0.5, which a straight average of the two ratios would not.
            float logWidth = MathF.Log2(screen.X / referenceWidth);
            float logHeight = MathF.Log2(screen.Y / referenceHeight);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen over the scale factor, or a world panel's rect size.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsWorldSpace)
            {
                var rect = GetComponent<UiRect>();
                return rect != null ? rect.sizeDelta : Vector2.Zero;
            }
            return UiScreen.Size(Runtime) / ScaleFactor;
        }
    }

    public void ValidateSceneData(ICollection<string> problems)
    {
        if (scaleMode != CanvasScaleMode.ConstantPixelSize && (!(referenceWidth > 0f) || !(referenceHeight > 0f)))
            problems.Add($"referenceWidth/referenceHeight: {referenceWidth} x {referenceHeight} is not a screen size; both must be positive.");
        if (!(matchWidthOrHeight >= 0f && matchWidthOrHeight <= 1f))
            problems.Add($"matchWidthOrHeight: {matchWidthOrHeight} is outside 0..1.");
    }
}
