using System.Numerics;
using System.Runtime.InteropServices;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Which of the instances drawn are still: the floor, walls, shelves and machine bodies of a
/// plant, which nothing ever moves, and every item while it sits on a shelf, a truck or a belt's
/// end. Each piece a renderer draws (a mesh renderer's shape, each part of a compound renderer) is
/// followed by its packed instance: pose, shape's batch, colours, texture offsets and tiling. A
/// piece there in the first frame drawn of its runtime is still from then on for as long as it
/// draws bit for bit the same; any other piece, and one that changed, is still once it has drawn
/// the same for <see cref="SettleFrames"/> frames. Every change and every settling costs one new
/// picture of the <see cref="StillLayer"/>, so a thing that moves all the time (a worker, a
/// turning rotor) is never still, and one that moves now and then settles between its moves. A
/// pose written again unchanged (an animator holding its first pose) keeps a piece still.
/// <para>
/// Being still only sorts an instance into the part of its batch that the layer keeps; the layer
/// itself is shown only while that part is the very same as when it was taken, so a mistake here
/// costs time, never a wrong picture.
/// </para>
/// </summary>
internal sealed class Stillness
{
    /// <summary>Every this many frames, the renderers destroyed since are let go.</summary>
    internal const int SweepEvery = 600;

    /// <summary>
    /// Frames a piece made or changed during play draws the same before it counts as still: five
    /// seconds at 60 frames a second. Each settling costs a new picture, so a short wait (a worker
    /// standing a moment, an item between two hops) settles too much: in the ten-fold plant, a
    /// second's wait put the picture back in three frames of four and drew slower than none.
    /// </summary>
    internal const int SettleFrames = 300;

    // Since when a piece has drawn as it does: never yet, or from the first frame on.
    private const long Unseen = long.MaxValue;
    private const long FromTheStart = long.MinValue;

    private readonly Dictionary<Renderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Track> spare = new();
    private Runtime? runtime;
    private long frame;
    private int framesToSweep;

    /// <summary>
    /// What one renderer drew, piece by piece, and since which frame each piece has drawn so.
    /// Kept from frame to frame and reused for the next renderer once this one is destroyed.
    /// </summary>
    internal sealed class Track
    {
        public bool FromFirstFrame;
        public int Pieces;
        public int[] Batch = [];
        public Matrix4x4[] Packed = [];
        public Matrix4x4[] Top = [];
        public long[] Since = [];

        public void Reset(int pieces, bool fromFirstFrame)
        {
            FromFirstFrame = fromFirstFrame;
            Pieces = pieces;
            if (Since.Length < pieces)
            {
                // Rounded up, so that a record handed on to the next new item mostly fits it as it is.
                int room = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(pieces, 1));
                Batch = new int[room];
                Packed = new Matrix4x4[room];
                Top = new Matrix4x4[room];
                Since = new long[room];
            }
            Since.AsSpan(0, pieces).Fill(Unseen);
        }
    }

    /// <summary>Renderers whose looks are followed: those drawn since the last sweep that are not destroyed.</summary>
    public int Count => tracks.Count;

    /// <summary>
    /// Starts a frame of <paramref name="of"/>: the first frame of a runtime makes every piece of
    /// every renderer it lists one that is still from the start.
    /// </summary>
    public void Begin(Runtime of)
    {
        frame++;
        if (ReferenceEquals(of, runtime))
        {
            if (--framesToSweep <= 0) Sweep();
            return;
        }
        runtime = of;
        framesToSweep = SweepEvery;
        foreach (var t in tracks.Values) spare.Push(t);
        tracks.Clear();
        var renderers = of.Renderers.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsVisible) Add(r, PiecesOf(r), fromFirstFrame: true);
        }
    }

    /// <summary>The record of <paramref name="r"/>, which draws <paramref name="pieces"/> pieces this frame.</summary>
    public Track For(Renderer r, int pieces)
    {
        if (!tracks.TryGetValue(r, out var track)) return Add(r, pieces, fromFirstFrame: false);
        // A compound given other parts starts over.
        if (track.Pieces != pieces) track.Reset(pieces, fromFirstFrame: false);
        return track;
    }

    /// <summary>
    /// Whether <paramref name="piece"/> of the renderer followed by <paramref name="track"/>, drawn
    /// this frame as <paramref name="packed"/> in batch <paramref name="batch"/> (with
    /// <paramref name="top"/> packed for its top face, if it has one), is still. Colours are the
    /// ones before any highlight.
    /// </summary>
    public bool IsStill(Track track, int piece, int batch, in Matrix4x4 packed, in Matrix4x4 top)
    {
        ref long since = ref track.Since[piece];
        if (since != Unseen && track.Batch[piece] == batch && Same(track.Packed[piece], packed) && Same(track.Top[piece], top))
            return since == FromTheStart || frame - since >= SettleFrames;
        since = since == Unseen && track.FromFirstFrame ? FromTheStart : frame;
        track.Batch[piece] = batch;
        track.Packed[piece] = packed;
        track.Top[piece] = top;
        return since == FromTheStart;
    }

    private Track Add(Renderer r, int pieces, bool fromFirstFrame)
    {
        var track = spare.Count > 0 ? spare.Pop() : new Track();
        track.Reset(pieces, fromFirstFrame);
        tracks[r] = track;
        return track;
    }

    private static int PiecesOf(Renderer r) => r is CompoundRenderer c ? c.PartSpan.Length : 1;

    /// <summary>
    /// Lets go of the destroyed renderers, whose records go back for reuse: every item made during
    /// play is followed, and a thing there from the first frame and destroyed where it stood would
    /// otherwise be kept, its object and all, for as long as the runtime runs.
    /// </summary>
    private void Sweep()
    {
        framesToSweep = SweepEvery;
        foreach (var (r, track) in tracks)
        {
            if (!r.IsDestroyed) continue;
            tracks.Remove(r);
            spare.Push(track);
        }
    }

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));
}
