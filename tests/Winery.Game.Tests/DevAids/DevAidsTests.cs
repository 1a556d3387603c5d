/*
 * Checks the frame rate readout, the camera adjuster for tall screens, and the touch camera's
 * boundary box with its gizmos. Each test builds its own runtime, directly or through
 * PlantFixture, so no state passes from one to the next. Simulated time moves only when a test
 * steps or runs that runtime, which is why the readout test counts frames.
 */
using System.Numerics;
using Utils.DevAids;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Debugging;
using Winery.Engine.UI;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.DevAids;

public class DevAidsTests
{
    /// <summary>
    /// The lower edge of a band belongs to that band: 10 is already average while 9.9 is low, and
    /// 20 is good while 19.99 is still average.
    /// </summary>
    [Theory]
    [InlineData(10f, "low-avg")]
    [InlineData(9.9f, "low")]
    [InlineData(20f, "good")]
    [InlineData(19.99f, "low-avg")]
    public void Frame_rates_take_the_colour_of_their_band(float fps, string band)
    {
        var display = new PlantFixture().Runtime.CreateObject("fps").AddComponent<AverageFpsDisplay>();
        // "low-avg" has no arm of its own and lands in the discard arm, as would a misspelt band
        // name.
        var expected = band switch { "low" => display.lowFpsColor, "good" => display.goodFpsColor, _ => display.averageFpsColor };
        Assert.Equal(expected, display.ColorFor(fps));
    }

    [Fact]
    public void The_readouts_change_at_their_intervals_and_freeze_with_the_game()
    {
        var f = new PlantFixture();
        var display = f.Create<AverageFpsDisplay>(d =>
        {
            d.averageFpsText = f.Runtime.CreateObject("avg").AddComponent<UiText>();
            d.currentFpsText = f.Runtime.CreateObject("cur").AddComponent<UiText>();
            d.timeBeforeUpdateAverage = 1f;
            d.timeBeforeUpdateCurrent = 0.5f;
        });

        // At 60 frames a second, 29 frames are 0.483 s, just short of the 0.5 s interval. Two more
        // make 0.517 s and the current rate appears; 30 more make 1.017 s, past the 1 s interval
        // of the average.
        f.Runtime.Run(29);
        Assert.Equal("", display.currentFpsText.Text ?? "");
        f.Runtime.Run(2);
        Assert.Equal("Cur: 60.0", display.currentFpsText.Text);
        f.Runtime.Run(30);
        Assert.StartsWith("Avg: ", display.averageFpsText.Text, StringComparison.Ordinal);
        Assert.Equal(display.goodFpsColor, display.averageFpsText.Color);

        // The marker text would be overwritten by the next refresh, so finding it after 120 frames
        // at time scale 0 shows that the readout's clock stood still.
        display.currentFpsText.Text = "frozen";
        f.Runtime.Time.TimeScale = 0f;
        f.Runtime.Run(120);
        Assert.Equal("frozen", display.currentFpsText.Text);
    }

    [Fact]
    public void A_tall_portrait_screen_widens_the_view()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, ScreenWidth = 1080, ScreenHeight = 2340 });
        var obj = rt.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraAspectRatioAdjuster>().scaleAmount = 30f;
        rt.Step(1f / 60f);
        // The expected angle is the scale amount times height over width: 30 * 2340 / 1080 = 65.
        Assert.Equal(65f, camera.fieldOfView, 3);
    }

    [Fact]
    public void The_boundary_box_spans_the_touch_camera_rectangle_and_shows_in_the_overlay()
    {
        var f = new PlantFixture();
        var cameraObj = f.Runtime.CreateObject("camera");
        cameraObj.AddComponent<Camera>();
        var touch = cameraObj.AddComponent<TouchCamera>();
        touch.boundaryMin = new Vector2(-10, -20);
        touch.boundaryMax = new Vector2(30, 40);
        var drawer = f.Runtime.CreateObject("gizmo").AddComponent<TouchCameraBoundaryGizmoDrawer>();
        drawer.touchCamera = touch;
        drawer.boxHeight = 50f;
        var range = f.Runtime.CreateObject("range").AddComponent<RangeChecker>();
        range.range = 3f;

        // The rectangle's second axis is world Z. X runs from -10 to 30 (centre 10, size 40) and Z
        // from -20 to 40 (centre 10, size 60), while the box stands on the ground, so its centre
        // is at half of the height of 50.
        Assert.Equal((new Vector3(10, 25, 10), new Vector3(40, 50, 60)), drawer.BoundaryBox());
        var gizmos = new Gizmos();
        gizmos.Gather(f.Runtime, new List<IGizmoDrawer>());
        Assert.Equal(2, gizmos.Items.Count);
        Assert.Contains(gizmos.Items, g => g.Shape == GizmoShape.SolidBox && g.Size == new Vector3(40, 50, 60));
        Assert.Contains(gizmos.Items, g => g.Shape == GizmoShape.WireSphere && g.Radius == 3f);
    }
}
