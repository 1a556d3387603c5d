using System.Numerics;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The packed instances of one shape and texture for this frame; grows and is reused, never shrinks.
/// What the camera sees and what casts a shadow into its view are two lists: a caster just off
/// screen still darkens the floor in view, and a thing in view may throw its shadow off screen.
/// Each list holds the instances of still things first (see <see cref="Stillness"/>), then the
/// rest: the still part is what a <see cref="StillLayer"/> keeps as a picture.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[16];
    private Matrix4x4[] shadows = new Matrix4x4[16];

    // The moving part of each list while it is collected; it joins the still part in Seal.
    private Matrix4x4[] movingItems = new Matrix4x4[16];
    private Matrix4x4[] movingShadows = new Matrix4x4[16];
    private int moving, movingCasters;

    public int Count { get; private set; }

    /// <summary>The packed matrices drawn lit; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Items => items;

    /// <summary>How many casters' shadows fall in view this frame; a batch with none skips the shadow pass.</summary>
    public int Casters { get; private set; }

    /// <summary>The packed matrices of the shadow pass; only the first <see cref="Casters"/> are this frame's.</summary>
    public Matrix4x4[] Shadows => shadows;

    /// <summary>How many of <see cref="Items"/>, from the first, are still things'.</summary>
    public int StillCount { get; private set; }

    /// <summary>How many of <see cref="Shadows"/>, from the first, are still things'.</summary>
    public int StillCasters { get; private set; }

    public void Clear() => Count = Casters = StillCount = StillCasters = moving = movingCasters = 0;

    public void Add(in Matrix4x4 packed) => Add(packed, still: false);

    public void AddShadow(in Matrix4x4 packed) => AddShadow(packed, still: false);

    public void Add(in Matrix4x4 packed, bool still)
    {
        if (still) Append(ref items, StillCount++, packed);
        else Append(ref movingItems, moving++, packed);
        Count++;
    }

    public void AddShadow(in Matrix4x4 packed, bool still)
    {
        if (still) Append(ref shadows, StillCasters++, packed);
        else Append(ref movingShadows, movingCasters++, packed);
        Casters++;
    }

    /// <summary>Ends the frame's collecting: the moving instances follow the still ones in each list.</summary>
    public void Seal()
    {
        Join(ref items, StillCount, movingItems, moving);
        Join(ref shadows, StillCasters, movingShadows, movingCasters);
    }

    private static void Join(ref Matrix4x4[] array, int still, Matrix4x4[] tail, int count)
    {
        if (count == 0) return;
        if (array.Length < still + count) Array.Resize(ref array, Math.Max(still + count, array.Length * 2));
        Array.Copy(tail, 0, array, still, count);
    }

    private static void Append(ref Matrix4x4[] array, int index, in Matrix4x4 packed)
    {
        if (index == array.Length) Array.Resize(ref array, array.Length * 2);
        array[index] = packed;
    }
}
