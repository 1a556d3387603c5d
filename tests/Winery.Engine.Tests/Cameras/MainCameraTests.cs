/*
 * Checks which camera a runtime treats as its main one. The choice follows tag, enabled state and
 * object activity as they change, and the static Camera.Main answers for whichever runtime was
 * last made current.
 */
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Cameras;

public class MainCameraTests
{
    private static Camera AddCamera(Runtime rt, string name, string tag = "MainCamera")
    {
        var obj = rt.CreateObject(name);
        obj.Tag = tag;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_and_follows_enable_and_disable()
    {
        var rt = new Runtime();
        // Compared with == because a destroyed component also equals null by that operator, while
        // Assert.Null would look only at the reference.
        Assert.True(Camera.MainOf(rt) == null);
        var untagged = AddCamera(rt, "side", "Untagged");
        var first = AddCamera(rt, "first");
        var second = AddCamera(rt, "second");

        Assert.Same(first, Camera.MainOf(rt));

        first.Enabled = false;
        Assert.Same(second, Camera.MainOf(rt));

        first.Enabled = true;
        // Enabling the first camera again puts it back ahead of the second, so the order does not
        // depend on which was enabled last.
        Assert.Same(first, Camera.MainOf(rt));

        // Removes both candidates in different ways, one by deactivating its object and the other
        // by its tag.
        first.SceneObject.SetActive(false);
        second.SceneObject.Tag = "Untagged";
        Assert.True(Camera.MainOf(rt) == null);

        untagged.SceneObject.Tag = "MainCamera";
        Assert.Same(untagged, Camera.MainOf(rt));
    }

    [Fact]
    public void A_destroyed_main_camera_is_no_longer_main()
    {
        var rt = new Runtime();
        var cam = AddCamera(rt, "cam");
        Assert.Same(cam, Camera.MainOf(rt));

        Component.Destroy(cam.SceneObject);
        // Destruction takes effect during a step, so the lookup is checked only after one.
        rt.Step(1f / 60f);

        Assert.True(Camera.MainOf(rt) == null);
    }

    [Fact]
    public void Each_runtime_has_its_own_main_camera()
    {
        var a = new Runtime();
        var camA = AddCamera(a, "a");
        var b = new Runtime();
        var camB = AddCamera(b, "b");

        Assert.Same(camA, Camera.MainOf(a));
        Assert.Same(camB, Camera.MainOf(b));
        b.MakeCurrent();
        Assert.Same(camB, Camera.Main);
        a.MakeCurrent();
        Assert.Same(camA, Camera.Main);
    }
}
