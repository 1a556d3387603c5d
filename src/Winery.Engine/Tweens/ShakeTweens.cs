using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Tweens;

/// <summary>
/// Shakes a transform about the pose it had when the shake started, along a
/// <see cref="ShakeCurve"/> whose seed is drawn then; the curve comes back to rest at the end.
/// </summary>
internal abstract class ShakeTween : ValueTween
{
    private protected Transform transform = null!;
    private Vector3 strength;
    private int vibrato;
    private float randomness;
    private bool fadeOut;
    private uint seed;

    internal TweenHandle Shake(Transform shaken, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        transform = shaken;
        SetSubject(shaken);
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        return new TweenHandle(this);
    }

    /// <summary>Keeps the pose the shake is about.</summary>
    private protected abstract void Rest();

    /// <summary>Puts the transform <paramref name="offset"/> away from its rest.</summary>
    private protected abstract void Offset(Vector3 offset);

    private protected override void Begin()
    {
        seed = system.Runtime.Random.NextUInt();
        Rest();
    }

    // A shake's runs all shake about the same rest: incremental loops add nothing up.
    private protected override void Apply(float eased, int runs) =>
        Offset(ShakeCurve.Offset(seed, eased, strength, vibrato, randomness, fadeOut));

    internal override void Clear()
    {
        transform = null!;
        base.Clear();
    }
}

internal sealed class ShakePositionTween : ShakeTween
{
    private Vector3 rest;

    private protected override void Rest() => rest = transform.LocalPosition;

    private protected override void Offset(Vector3 offset) => transform.LocalPosition = rest + offset;
}

internal sealed class ShakeScaleTween : ShakeTween
{
    private Vector3 rest;

    private protected override void Rest() => rest = transform.LocalScale;

    private protected override void Offset(Vector3 offset) => transform.LocalScale = rest + offset;
}

/// <summary>Shakes by Euler offsets in degrees.</summary>
internal sealed class ShakeRotationTween : ShakeTween
{
    private Quaternion rest;

    private protected override void Rest() => rest = transform.LocalRotation;

    private protected override void Offset(Vector3 offset) => transform.LocalRotation = rest * MathUtil.Euler(offset);
}
