using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;

namespace UI.Widgets;

/// <summary>A bar that jumps or glides to a fill fraction; a glide over the whole bar takes <see cref="updateFullDuration"/>.</summary>
public sealed class FillSlider : Component
{
    [SceneField] public UiImage? fillImage;
    [SceneField] public bool isEmptyAtStart = true;
    [SceneField] public float updateFullDuration;

    private TweenHandle updateFillTween;

    public void SetDefaultFill()
    {
        KillUpdateTween();
        SetDefault();
    }

    /// <summary>Sets the fill at once, or glides to it for the share of <see cref="updateFullDuration"/> the change covers.</summary>
    public void SetFill(float newFill, bool animate)
    {
        KillUpdateTween();
        var image = Image;
        if (!animate)
        {
            image.FillAmount = newFill;
            return;
        }
        Glide(image, newFill);
    }

    // Apart from SetFill, which the progress bar calls every frame: the lambdas' captured image
    // is an object made on entry to the method that holds them.
    private void Glide(UiImage image, float newFill)
    {
        float duration = updateFullDuration * MathF.Abs(newFill - image.FillAmount);
        updateFillTween = Runtime.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, newFill, duration).SetTarget(image);
    }

    private UiImage Image => fillImage.Required(this, nameof(fillImage));

    private void SetDefault() => Image.FillAmount = isEmptyAtStart ? 0f : 1f;

    private void KillUpdateTween()
    {
        // A glide that is stopped leaves the bar where it got to.
        updateFillTween.Kill();
        updateFillTween = default;
    }
}
