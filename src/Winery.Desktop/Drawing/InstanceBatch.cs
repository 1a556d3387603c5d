using System.Numerics;

namespace Winery.Desktop.Drawing;

/// <summary>The packed instances of one shape and texture for this frame; grows and is reused, never shrinks.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The packed matrices; only the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Items => items;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 packed)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = packed;
    }
}
