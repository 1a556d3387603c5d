/*
 * Follows a production timer's bar through two runs of a one second machine, checking its
 * visibility and its fill. Adding a box starts each run, and frames at 60 per second give the
 * expected progress.
 */
using Core.Production.Items;
using UI.Gameplay;
using UI.Widgets;
using Winery.Engine.UI;

namespace Winery.Game.Tests.Production;

public class ProductionTimerTests
{
    [Fact]
    public void The_bar_shows_the_run_s_progress_and_hides_at_its_default_fill_between_runs()
    {
        var m = VineMachineTests.Build(duration: 1f, barrels: 2);
        var f = m.F;
        var holder = f.Runtime.CreateObject("Bar");
        var image = f.Runtime.CreateObject("Fill", holder.Transform).AddComponent<UiImage>();
        var slider = f.Create<FillSlider>(s => s.fillImage = image);
        f.Create<ProductionTimer>(t =>
        {
            t.holder = holder;
            t.fillImage = slider;
            t.vineMachine = m.Place;
        });
        Assert.False(holder.ActiveSelf);

        m.Place.AddItem(f.NewItem(ItemType.Box));
        f.Runtime.Run(24);
        Assert.True(holder.ActiveSelf);
        // 24 of 60 frames is 0.4 of the run.
        Assert.Equal(0.4f, image.FillAmount, 2);

        // 64 frames in total, just past the end of the run.
        f.Runtime.Run(40);
        Assert.False(holder.ActiveSelf);
        Assert.Equal(0f, image.FillAmount);

        m.Place.AddItem(f.NewItem(ItemType.Box));
        f.Runtime.Step(1f / 60f);
        Assert.True(holder.ActiveSelf);
        // One frame is about 0.017, so the second run starts afresh rather than from the old fill.
        Assert.True(image.FillAmount < 0.05f);
    }
}
