namespace Winery.Engine.Rendering;

/// <summary>
/// The renderers of one runtime that are enabled on active objects, in the order they were
/// enabled: what the host walks to draw a frame. Reach it as <c>runtime.Shared&lt;RendererRegistry&gt;()</c>.
/// </summary>
/// <remarks>
/// Items come and go all through play and a worker's cart shows and hides, each time enabling or
/// disabling a handful of renderers; in the ten-fold plant a search of the whole list for each
/// removal cost more than the rest of the frame's end. A removal leaves a hole at the renderer's
/// own slot instead, and the holes are squeezed out, order kept, when the list is read or when
/// they come to outnumber the renderers.
/// </remarks>
public sealed class RendererRegistry
{
    private const int CompactAtHoles = 64;

    private readonly List<Renderer> slots = new();
    private int holes;

    /// <summary>Do not modify; renderers add and remove themselves as they are enabled and disabled.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (holes > 0) Compact();
            return slots;
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) return;
        renderer.registryIndex = slots.Count;
        slots.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int i = renderer.registryIndex;
        if (i < 0) return;
        slots[i] = null!;
        renderer.registryIndex = -1;
        holes++;
        if (holes >= CompactAtHoles && holes * 2 >= slots.Count) Compact();
    }

    private void Compact()
    {
        int n = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var r = slots[i];
            if ((object?)r is null) continue;
            r.registryIndex = n;
            slots[n++] = r;
        }
        slots.RemoveRange(n, slots.Count - n);
        holes = 0;
    }
}
