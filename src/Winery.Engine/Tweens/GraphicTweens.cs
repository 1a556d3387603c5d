/*
 * Tweens a graphic's colour or its alpha: LerpTween calls Read for a start value not given, then
 * Write with each interpolated one.
 */
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Engine.Tweens;

internal sealed class GraphicColorTween : ComponentTween<Graphic, Color, ColorLerp>
{
    private protected override Color Read() => component.Color;

    private protected override void Write(Color value) => component.Color = value;
}

/// <summary>Moves only the alpha, keeping the colour.</summary>
internal sealed class FadeTween : ComponentTween<Graphic, float, FloatLerp>
{
    private protected override float Read() => component.Color.A;

    /// <summary>
    /// Rereads the colour on each write, so red, green and blue changed elsewhere mid-fade are
    /// kept.
    /// </summary>
    private protected override void Write(float value) => component.Color = component.Color.WithAlpha(value);
}
