using System.Runtime.CompilerServices;

namespace Winery.Engine.Tweens;

/// <summary>
/// One runtime's pools of finished tweens, one per concrete tween type, each a list linked through
/// the tweens themselves. Each type gets its slot the first time any runtime asks for it, and each
/// tween remembers its slot, so neither taking nor returning looks anything up, and the heads sit
/// in structs, so that no store is checked against the type of an array (see the active list in
/// <see cref="TweenSystem"/>).
/// </summary>
internal sealed class TweenPools
{
    private static int slotsTaken;

    private readonly TweenSystem system;
    private Head[] heads = new Head[16];

    public TweenPools(TweenSystem system)
    {
        this.system = system;
    }

    private struct Head
    {
        public Tween? First;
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
        if (slot < heads.Length && heads[slot].First is { } first)
        {
            heads[slot].First = first.nextPooled;
            first.nextPooled = null;
            return (T)first;
        }
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : Tween, new() => new() { system = system, poolSlot = slot };

    /// <summary>Takes back a tween that has been cleared.</summary>
    public void Return(Tween tween)
    {
        int slot = tween.poolSlot;
        if (slot >= heads.Length) Array.Resize(ref heads, Math.Max(slot + 1, heads.Length * 2));
        tween.nextPooled = heads[slot].First;
        heads[slot].First = tween;
    }
}
