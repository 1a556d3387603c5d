namespace Winery.Engine;

/// <summary>
/// The renderers of one runtime that are enabled on active objects, in the order they were
/// enabled: what the host walks to draw a frame. Reach it as <c>runtime.Shared&lt;RendererRegistry&gt;()</c>.
/// </summary>
public sealed class RendererRegistry
{
    private readonly List<Renderer> renderers = new();

    /// <summary>Do not modify; renderers add and remove themselves as they are enabled and disabled.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);
}
