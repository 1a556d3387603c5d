/*
 * Checks that destroyed objects and components act like null, but only once the frame in which
 * they were destroyed has run.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class DestroyedEqualsAbsentTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void A_destroyed_object_and_its_components_compare_equal_to_null_after_the_frame()
    {
        var rt = new Runtime();
        var obj = rt.CreateObject("box");
        var marker = obj.AddComponent<Marker>();
        Component.Destroy(obj);

        // Until the step, both still count as alive, so code in the same frame can keep using
        // them.
        Assert.True(obj != null);
        Assert.True(marker);

        rt.Step(1f / 60f);

        Assert.True(obj.IsDestroyed);
        Assert.True(obj == null);
        Assert.True(marker == null);
        Assert.False(marker);
        Assert.Empty(rt.Scene.Roots);
    }
}
