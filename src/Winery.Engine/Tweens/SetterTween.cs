namespace Winery.Engine.Tweens;

/// <summary>A tween of a value that game code reads and writes itself, through delegates.</summary>
internal sealed class SetterTween<T, TLerp> : LerpTween<T, TLerp>
    where T : struct
    where TLerp : struct, ILerp<T>
{
    internal Func<T>? getter;
    internal Action<T> setter = null!;

    // Only a tween without a start value reads one, and that tween has a getter.
    private protected override T Read() => getter!();

    private protected override void Write(T value) => setter(value);

    internal override void Clear()
    {
        getter = null;
        setter = null!;
        base.Clear();
    }
}
