using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Engine.Tests.Rendering;

public class RendererRegistryTests
{
    /// <summary>
    /// Renderers switched on and off at random, few and many at a time: the list always holds the
    /// enabled ones in the order they were last enabled, as a plain list that is searched would.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 200)]
    [InlineData(2, 300, 2000)]
    [InlineData(3, 1000, 5000)]
    public void The_list_keeps_the_enabled_renderers_in_the_order_they_were_enabled(int seed, int count, int switches)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var registry = rt.Renderers;
        var all = new List<MeshRenderer>();
        var expected = new List<Renderer>();
        for (int i = 0; i < count; i++)
        {
            var r = rt.CreateObject($"r{i}").AddComponent<MeshRenderer>();
            all.Add(r);
            expected.Add(r);
        }
        var rng = new System.Random(seed);
        for (int s = 0; s < switches; s++)
        {
            var r = all[rng.Next(all.Count)];
            bool viaObject = rng.Next(2) == 0;
            bool on = !r.IsActiveAndEnabled;
            if (viaObject) r.SceneObject.SetActive(on);
            else r.Enabled = on;
            if (!r.IsActiveAndEnabled) expected.Remove(r);
            else if (!expected.Contains(r)) expected.Add(r);
            // Read now and then, as a host does once a frame; in between, holes pile up.
            if (rng.Next(50) == 0) Assert.Equal(expected, registry.Renderers);
        }
        Assert.Equal(expected, registry.Renderers);
    }

    [Fact]
    public void A_destroyed_renderer_leaves_the_list()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var a = rt.CreateObject("a").AddComponent<MeshRenderer>();
        var b = rt.CreateObject("b").AddComponent<MeshRenderer>();
        rt.Destroy(a.SceneObject);
        rt.Step(1f / 60f);
        Assert.Equal(new Renderer[] { b }, rt.Renderers.Renderers);
    }
}
