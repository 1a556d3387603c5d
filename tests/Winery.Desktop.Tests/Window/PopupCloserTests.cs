/*
 * Checks that PopupCloser.CloseTop hides an open upgrade popup and returns true, and that it
 * returns false when there is none to close. Both tests load the plant scene through Plant and
 * expect the GamePopup object to stay active.
 */
using UI;
using UI.Popups;
using Winery.Desktop.Window;
using Winery.Engine.Core;

namespace Winery.Desktop.Tests.Window;

public sealed class PopupCloserTests
{
    private static Runtime Plant()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, ComponentAssemblies = new[] { Winery.Game.GameAssembly.Assembly } });
        rt.LoadSceneNow(Path.Combine(rt.Options.ContentRoot, "scenes", "plant.json"));
        rt.Run(2);
        return rt;
    }

    [Fact]
    public void Esc_hides_the_open_popup_and_leaves_the_top_bar()
    {
        var rt = Plant();
        var screen = rt.Scene.FindFirst<GameUI>()!;
        var upgrade = screen.popups.OfType<UpgradeEquipmentPopup>().Single();
        upgrade.Enable();

        Assert.True(new PopupCloser().CloseTop(rt));
        Assert.False(upgrade.SceneObject.ActiveSelf);
        // GamePopup sits in the same popups list, so this fails if CloseTop hides whatever it
        // finds there.
        Assert.True(screen.popups.OfType<GamePopup>().Single().SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_with_no_popup_open_does_nothing()
    {
        var rt = Plant();

        Assert.False(new PopupCloser().CloseTop(rt));
        Assert.True(rt.Scene.FindFirst<GamePopup>()!.SceneObject.ActiveSelf);
    }
}
