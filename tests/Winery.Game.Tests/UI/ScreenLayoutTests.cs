using UI;
using UI.TextPopups;
using Winery.Engine.UI;
using Winery.Game.Tests.Plant;
using static Winery.Game.Tests.UI.PlantScreen;

namespace Winery.Game.Tests.UI;

/// <summary>The plant's screen UI on phones held either way and on desktop windows.</summary>
public class ScreenLayoutTests
{
    // What a player must always be able to see and reach on the top bar.
    private static readonly string[] BarElements =
    {
        "GamePopup/Title", "GamePopup/Shipped/Count", "GamePopup/Time/SpeedControl/Slower", "GamePopup/Time/SpeedControl/Speed",
        "GamePopup/Time/SpeedControl/Faster", "GamePopup/Time/PausePlay/Pause", "GamePopup/Time/PausePlay/Play",
        "GamePopup/Audio/MusicSwitch", "GamePopup/Audio/SoundSwitch",
    };

    [Theory]
    [InlineData(360, 640, 2)]
    [InlineData(720, 1280, 2)]
    [InlineData(800, 1200, 2)]
    [InlineData(1080, 2340, 2)]
    [InlineData(1280, 720, 1)]
    [InlineData(1920, 1080, 1)]
    public void Every_shown_element_stays_inside_the_screen_and_apart_with_the_bar_the_popup_and_its_upgraded_text(int width, int height, int barRows)
    {
        var (rt, log) = PlantRun.Load(width: width, height: height);
        rt.Run(2);
        AssertTidy(rt, "at start");
        var shown = UiReport.Collect(rt).Elements.Select(e => e.Path).ToHashSet();
        Assert.All(BarElements, name => Assert.Contains(name, shown));
        Assert.Equal(barRows, rt.Scene.FindObject("GamePopup")!.GetComponent<UiFlowLayout>()!.Rows);
        // A thumb's 44 units at 720 across the short side, in pixels of this screen.
        float thumb = 44f * Math.Min(width, height) / 720f;
        Assert.All(UiReport.Collect(rt).Buttons, b => Assert.True(b.Rect.Height >= thumb - 0.01f, $"{b.Name} is {b.Rect.Height} px tall"));

        rt.Scene.FindAll<Core.Production.Equipments.Equipment>().Single(e => e.Name == "VineMachine").GetSelected();
        rt.Step(1f / 60f);
        AssertTidy(rt, "with the upgrade popup");
        Press(rt, "Upgrade");
        // Through the whole life of "Upgraded!", shakes included.
        Assert.Single(rt.Scene.FindAll<TextPopup>());
        for (int frame = 0; frame < 150; frame++)
        {
            AssertTidy(rt, $"{frame} frames after an upgrade");
            rt.Step(1f / 60f);
        }
        Assert.Empty(rt.Scene.FindAll<TextPopup>());

        // Turned the other way, the layout follows at once.
        UiScreen.SetScreenSize(rt, height, width);
        AssertTidy(rt, "turned");
        Assert.Equal(3 - barRows, rt.Scene.FindObject("GamePopup")!.GetComponent<UiFlowLayout>()!.Rows);
        Assert.Empty(log.Errors);
    }
}
