namespace Winery.Engine.Tweens;

/// <summary>
/// A tween of a value of type <typeparamref name="T"/> between two ends, moved along the way
/// <typeparamref name="TLerp"/> says. The concrete type says where the value is read and written.
/// </summary>
internal abstract class LerpTween<T, TLerp> : ValueTween
    where T : struct
    where TLerp : struct, ILerp<T>
{
    internal T from;
    internal T to;
    // Without a start value given, the tween reads it when it starts.
    internal bool fromGiven;

    private protected abstract T Read();

    private protected abstract void Write(T value);

    private protected override void Begin()
    {
        if (!fromGiven) from = Read();
    }

    private protected override void Apply(float eased, int runs) => Write(TLerp.Lerp(from, to, runs, eased));
}
