using System.Numerics;

namespace Winery.Desktop.Drawing;

/// <summary>The packed instances of one shape and texture for this frame; grows and is reused, never shrinks.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The packed matrices; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Items => items;

    /// <summary>How many of this frame's instances cast a shadow; a batch with none skips the shadow pass.</summary>
    public int Casters { get; private set; }

    public void Clear() => Count = Casters = 0;

    public void Add(in Matrix4x4 packed, bool castsShadow)
    {
        if (castsShadow) Casters++;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = packed;
    }
}
