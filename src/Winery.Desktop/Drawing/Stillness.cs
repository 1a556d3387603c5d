using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Which renderers have stayed exactly as they were first drawn: the floor, walls, shelves and
/// machine bodies of a plant, which nothing ever moves. A renderer can be still only when it was
/// there in the first frame drawn of its runtime; it is still for as long as what it draws, its
/// packed instance (pose, shape's batch, colours, texture offsets and tiling), stays bit for bit
/// what it was the first time it was drawn. The first change ends it for good, so a thing that
/// moves once in a while costs one new picture of the <see cref="StillLayer"/> and is then drawn
/// with the moving things; whatever is made during play (every item, every effect) moves from
/// the start. A pose written again unchanged (an animator holding its first pose) keeps it still.
/// <para>
/// Being still only sorts a renderer into the part of its batch that the layer keeps; the layer
/// itself is shown only while that part is the very same as when it was taken, so a mistake here
/// costs time, never a wrong picture.
/// </para>
/// </summary>
internal sealed class Stillness
{
    /// <summary>Every this many frames, the renderers destroyed since are let go.</summary>
    internal const int SweepEvery = 600;

    private readonly Dictionary<Renderer, Mark> marks = new(ReferenceEqualityComparer.Instance);
    private Runtime? runtime;
    private int framesToSweep;

    /// <summary>Renderers that may still be still: those not seen to change yet.</summary>
    public int Count => marks.Count;

    /// <summary>
    /// Starts a frame of <paramref name="of"/>: the first frame of a runtime makes every renderer
    /// it lists one that may be still.
    /// </summary>
    public void Begin(Runtime of)
    {
        if (ReferenceEquals(of, runtime))
        {
            if (--framesToSweep <= 0) Sweep();
            return;
        }
        runtime = of;
        framesToSweep = SweepEvery;
        marks.Clear();
        var renderers = of.Renderers.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is MeshRenderer r && r.IsVisible) marks[r] = default;
    }

    /// <summary>
    /// Whether <paramref name="r"/>, drawn this frame as <paramref name="packed"/> in batch
    /// <paramref name="batch"/> (with <paramref name="top"/> packed for its top face, if it has one),
    /// is still; if it has changed, it is not, from now on. Colours are the ones before any highlight.
    /// </summary>
    public bool IsStill(Renderer r, int batch, in Matrix4x4 packed, in Matrix4x4 top)
    {
        ref var mark = ref CollectionsMarshal.GetValueRefOrNullRef(marks, r);
        if (Unsafe.IsNullRef(ref mark)) return false;
        if (!mark.Known)
        {
            mark = new Mark(batch, packed, top);
            return true;
        }
        if (mark.Batch == batch && Same(mark.Packed, packed) && Same(mark.Top, top)) return true;
        marks.Remove(r);
        return false;
    }

    /// <summary>
    /// Lets go of the destroyed renderers: a thing there from the first frame and destroyed where
    /// it stood (a crate of the first stock, taken from its shelf at once) is never seen to change,
    /// and would otherwise be kept, its object and all, for as long as the runtime runs.
    /// </summary>
    private void Sweep()
    {
        framesToSweep = SweepEvery;
        foreach (var r in marks.Keys)
            if (r.IsDestroyed) marks.Remove(r);
    }

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    private readonly struct Mark
    {
        public readonly bool Known;
        public readonly int Batch;
        public readonly Matrix4x4 Packed, Top;

        public Mark(int batch, in Matrix4x4 packed, in Matrix4x4 top)
        {
            Known = true;
            Batch = batch;
            Packed = packed;
            Top = top;
        }
    }
}
