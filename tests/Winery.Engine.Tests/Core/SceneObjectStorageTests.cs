/*
 * Checks the component list, tag and layer of scene objects through their public members,
 * including on clones. The tests set values, change or copy the object, and read the values back.
 * The last test names tags from several threads, each with a runtime of its own, so only state
 * shared between runtimes can be contended.
 */
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Engine.Tests.Core;

/// <summary>
/// An object keeps its components in an array of their exact number, its tag as a number and its
/// layer in a byte: what it shows must not tell.
/// </summary>
public class SceneObjectStorageTests
{
    private static Runtime NewRuntime() => new(new RuntimeOptions { RethrowFailures = true });

    [Fact]
    public void Components_added_and_destroyed_keep_their_order_and_a_loop_begun_before_sees_them_as_they_were()
    {
        var rt = NewRuntime();
        var obj = rt.CreateObject("thing");
        var a = obj.AddComponent<MeshRenderer>();
        // Held across the two additions below; the comparison passes only if adding leaves a list
        // already handed out unchanged.
        var before = obj.Components;
        var b = obj.AddComponent<AudioStub>();
        var c = obj.AddComponent<MeshRenderer>();

        Assert.Equal(new Component[] { obj.Transform, a }, before);
        Assert.Equal(new Component[] { obj.Transform, a, b, c }, obj.Components);

        rt.Destroy(a);
        // The removal is checked only after a frame has run, so callers may not rely on Destroy
        // taking the component out of the list at once.
        rt.Step(1f / 60f);

        Assert.Equal(new Component[] { obj.Transform, b, c }, obj.Components);
        // With a gone, c is the first remaining component of its type.
        Assert.Same(c, obj.GetComponent<MeshRenderer>());
        var clone = rt.Clone(obj);
        Assert.Equal(new[] { typeof(Transform), typeof(AudioStub), typeof(MeshRenderer) }, clone.Components.Select(x => x.GetType()));
    }

    [Fact]
    public void Tags_and_layers_read_back_as_set_and_clones_keep_them_however_many_tags_there_are()
    {
        var rt = NewRuntime();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = rt.CreateObject($"o{i}");
            // Tags repeat every 20 objects and layers every 32, so objects 0 and 20 share a tag
            // but have layers 0 and 20.
            o.Tag = $"storage-test-tag-{i % 20}";
            o.Layer = i % 32;
            objects.Add(o);
        }
        Assert.Equal("Untagged", rt.CreateObject("plain").Tag);
        for (int i = 0; i < objects.Count; i++)
        {
            var copy = rt.Clone(objects[i]);
            Assert.Equal($"storage-test-tag-{i % 20}", copy.Tag);
            Assert.True(copy.CompareTag($"storage-test-tag-{i % 20}"));
            Assert.False(copy.CompareTag("Untagged"));
            Assert.Equal(i % 32, copy.Layer);
        }
        // Layers run from 0 to 31; a refused write must leave the earlier value, 0 for this
        // object, in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => objects[0].Layer = 32);
        Assert.Equal(0, objects[0].Layer);
    }

    [Fact]
    public void Runtimes_on_several_threads_may_name_new_tags_at_once()
    {
        Parallel.For(0, 8, worker =>
        {
            var rt = NewRuntime();
            for (int i = 0; i < 300; i++)
            {
                var o = rt.CreateObject("o");
                string tag = $"thread-tag-{worker}-{i}";
                o.Tag = tag;
                Assert.Equal(tag, o.Tag);
            }
        });
    }

    public sealed class AudioStub : Component
    {
    }
}
