/*
 * Runs the timed self-removal components and the one that keeps an object across scene changes,
 * using a runtime from Fixture to advance time.
 */
using Utils.Lifetime;

namespace Winery.Game.Tests.Utils;

public class SelfLifetimeTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    public void Destroy_self_and_disable_self_remove_their_object_after_scaled_seconds(bool disableSelf, float timeScale)
    {
        var rt = Fixture.NewRuntime();
        rt.Time.TimeScale = timeScale;
        var obj = rt.CreateObject("fx");
        // The object is inactive while its delay is set, so the component starts with 2 seconds
        // and not its default.
        obj.SetActive(false);
        if (disableSelf) obj.AddComponent<DisableSelf>().disableIn = 2f;
        else obj.AddComponent<DestroySelf>().destroyIn = 2f;
        obj.SetActive(true);

        // At scale 0.5 the 2 scaled seconds last 4, so the object is checked at 3.9 and again at
        // 4.1.
        rt.RunSeconds(2f / timeScale - 0.1f, 0.05f);
        Assert.False(obj.IsDestroyed);
        rt.RunSeconds(0.2f, 0.05f);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(rt.Scene.Roots);
    }

    [Fact]
    public void Dont_destroy_makes_its_object_a_surviving_root()
    {
        var rt = Fixture.NewRuntime();
        var parent = rt.CreateObject("parent");
        var obj = rt.CreateObject("kept", parent.Transform);
        obj.AddComponent<DontDestroy>();

        // The component detaches the object from its parent, making it a root.
        Assert.Null(obj.Transform.Parent);
        Assert.True(obj.SurvivesSceneChange);
    }
}
