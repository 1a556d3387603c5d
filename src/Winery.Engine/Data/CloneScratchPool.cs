using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// The look-up from template objects to their copies and the lists of components a clone
/// works with, kept per runtime and reused: items are cloned all through play, and making these
/// afresh for each clone was a third of its garbage. A clone started from a hook inside another
/// clone rents a second set.
/// </summary>
internal sealed class CloneScratchPool
{
    internal sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();

        /// <summary>The new components of the one object being copied, before it exists.</summary>
        public readonly List<Component> Fresh = new();
    }

    private readonly Stack<Scratch> free = new();

    public Scratch Rent() => free.Count > 0 ? free.Pop() : new Scratch();

    /// <summary>Takes a set back, emptied, so that it holds no template or copy alive.</summary>
    public void Return(Scratch scratch)
    {
        scratch.Map.Clear();
        scratch.Pairs.Clear();
        scratch.Fresh.Clear();
        free.Push(scratch);
    }
}
