using System.Runtime.CompilerServices;

namespace Winery.Engine.Tweens;

/// <summary>
/// One runtime's pools of finished tweens, a stack per concrete tween type. Each type gets its
/// slot the first time any runtime asks for it, and each tween remembers its slot, so neither
/// taking nor returning looks anything up.
/// </summary>
internal sealed class TweenPools
{
    private static int slotsTaken;

    private readonly TweenSystem system;
    private Stack<TweenRef>?[] stacks = new Stack<TweenRef>?[16];

    public TweenPools(TweenSystem system)
    {
        this.system = system;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotsTaken) - 1;
    }

    /// <summary>A pooled tween of type <typeparamref name="T"/>, or a new one when its pool is empty.</summary>
    // Inlined into callers that name the type, where the slot and the cast cost next to nothing
    // (in shared generic code each would be a lookup).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Take<T>() where T : Tween, new()
    {
        int slot = Slot<T>.Index;
        if (slot < stacks.Length && stacks[slot] is { Count: > 0 } stack) return (T)stack.Pop().Tween;
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : Tween, new() => new() { system = system, poolSlot = slot };

    /// <summary>Takes back a tween that has been cleared.</summary>
    public void Return(Tween tween)
    {
        int slot = tween.poolSlot;
        if (slot >= stacks.Length) Array.Resize(ref stacks, Math.Max(slot + 1, stacks.Length * 2));
        (stacks[slot] ??= new Stack<TweenRef>(64)).Push(new TweenRef(tween));
    }
}
