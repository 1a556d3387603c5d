namespace Winery.Engine.Tweens;

/// <summary>A call at a point of a sequence: a tween of no length that moves nothing and fires its completion there.</summary>
internal sealed class CallbackTween : Tween
{
    private protected override void Content(int run, float fromLocal, float toLocal, bool fire)
    {
    }
}
