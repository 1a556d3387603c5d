/*
 * Checks the scene's live object count and its highest value while objects are made, cloned and
 * destroyed, and that templates stay out of both until they are cloned.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class ObjectCountTests
{
    [Fact]
    public void The_scene_counts_objects_at_every_depth_as_they_come_and_go_and_keeps_the_most_it_held()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        // Inactive, yet it counts: four objects are expected.
        rt.CreateObject("grandchild", child.Transform).SetActive(false);
        var other = rt.CreateObject("other");
        Assert.Equal(4, rt.Scene.ObjectCount);

        rt.Destroy(parent);
        // Destroy waits for the end of the frame, so the count holds at 4 until the step removes
        // the parent and its two descendants.
        Assert.Equal(4, rt.Scene.ObjectCount);
        rt.Step(1f / 60f);
        Assert.Equal(1, rt.Scene.ObjectCount);

        var clone = rt.Clone(other);
        rt.DestroyImmediate(other);
        rt.DestroyImmediate(clone);
        Assert.Equal(0, rt.Scene.ObjectCount);
        Assert.Equal(4, rt.Scene.MaxObjectCount);
    }

    [Fact]
    public void Templates_are_not_scene_objects_but_their_clones_are()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var template = new SceneObject(rt, "template", isTemplate: true);
        // A child made under a template is not counted either; cloning the template then adds two
        // objects, the copy and its part.
        new SceneObject(rt, "part", template.Transform);
        Assert.Equal(0, rt.Scene.ObjectCount);

        rt.Clone(template);
        Assert.Equal(2, rt.Scene.ObjectCount);
    }
}
