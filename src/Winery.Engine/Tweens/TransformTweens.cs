/*
 * Ties the shared component tween to local properties of a transform: Read supplies a start value,
 * Write stores the blended one, and the lerp type argument decides how values blend.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

internal sealed class ScaleTween : ComponentTween<Transform, Vector3, Vector3Lerp>
{
    private protected override Vector3 Read() => component.LocalScale;

    private protected override void Write(Vector3 value) => component.LocalScale = value;
}

internal sealed class MoveTween : ComponentTween<Transform, Vector3, Vector3Lerp>
{
    private protected override Vector3 Read() => component.LocalPosition;

    private protected override void Write(Vector3 value) => component.LocalPosition = value;
}

/// <summary>Moves only the local Y, so that others may move X and Z meanwhile.</summary>
internal sealed class MoveYTween : ComponentTween<Transform, float, FloatLerp>
{
    private protected override float Read() => component.LocalPosition.Y;

    private protected override void Write(float value)
    {
        // Fetched anew on each write, so X and Z changed by other code since the last one are
        // kept.
        var p = component.LocalPosition;
        component.LocalPosition = new Vector3(p.X, value, p.Z);
    }
}

/// <summary>
/// Incremental loops multiply turns instead of adding components: with a 90 degree turn, run index
/// 2 starts 180 degrees from the first start.
/// </summary>
internal sealed class RotateTween : ComponentTween<Transform, Quaternion, RotationSlerp>
{
    private protected override Quaternion Read() => component.LocalRotation;

    private protected override void Write(Quaternion value) => component.LocalRotation = value;
}
