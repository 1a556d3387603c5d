namespace Winery.Engine.Tweens;

/// <summary>What a pooled tween drives; one tween class serves all, so the pool is one stack.</summary>
internal enum TweenKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
    LocalScale,
    LocalPosition,
    LocalPositionY,
    LocalRotation,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    GraphicColor,
    GraphicAlpha,
    Sequence,
    Callback,
}
