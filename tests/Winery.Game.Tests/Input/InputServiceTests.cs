/*
 * Checks how the input service turns finger frames into down, up and tap events, and how it
 * answers questions about camera rays and the UI. Each test feeds frames through InputFixture, and
 * the event tests compare the log kept by Listen. A tap is judged when a finger lifts, by its
 * distance from the last reported down, and it is raised after the up.
 */
using System.Numerics;

namespace Winery.Game.Tests.Input;

public class InputServiceTests
{
    /// <summary>
    /// Writes the three events into one list, so their order is checked along with their positions.
    /// Expected texts are formatted the same way, so fractions such as 110.5 match under any
    /// culture.
    /// </summary>
    private static List<string> Listen(InputFixture f)
    {
        var heard = new List<string>();
        f.Service.FingerDown += p => heard.Add($"down {p.X},{p.Y}");
        f.Service.FingerUp += p => heard.Add($"up {p.X},{p.Y}");
        f.Service.FingerTapped += p => heard.Add($"tap {p.X},{p.Y}");
        return heard;
    }

    /// <summary>
    /// The distance is a straight line and not per axis: (106, 108) is 6 and 8 pixels away, and the
    /// root of 36 + 64 is 10.
    /// </summary>
    [Theory]
    [InlineData(106f, 108f, true)] // exactly 10 pixels still taps
    [InlineData(100f, 110.5f, false)]
    [InlineData(100f, 100f, true)]
    public void A_finger_lifted_within_ten_pixels_of_its_down_taps_after_the_up(float x, float y, bool taps)
    {
        var f = new InputFixture();
        var heard = Listen(f);
        f.Drag(new Vector2(100, 100), new Vector2(x, y));

        var expected = new List<string> { "down 100,100", $"up {x},{y}" };
        if (taps) expected.Add($"tap {x},{y}");
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// With no down reported the stored position is still (0, 0). A lift at (6, 8) is 10 pixels
    /// from it and taps; (6, 8.5) is about 10.4 away and does not.
    /// </summary>
    [Theory]
    [InlineData(6f, 8f, true)]
    [InlineData(6f, 8.5f, false)]
    public void A_lift_before_any_down_is_measured_from_the_origin(float x, float y, bool taps)
    {
        var f = new InputFixture();
        var heard = Listen(f);
        // The down goes unreported, as for a finger the down reporter ignores.
        f.Service.fingerDown!.Enabled = false;
        f.Drag(new Vector2(300, 300), new Vector2(x, y));

        var expected = new List<string> { $"up {x},{y}" };
        if (taps) expected.Add($"tap {x},{y}");
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void A_drag_that_wanders_far_and_comes_back_is_a_tap()
    {
        var f = new InputFixture();
        var heard = Listen(f);
        f.Mouse(new Vector2(100, 100), true);
        // The path in between is not remembered. Only the lift counts, 3 and 4 pixels from the
        // down, which makes 5.
        f.Mouse(new Vector2(400, 300), true);
        f.Mouse(new Vector2(103, 104), true);
        f.Mouse(new Vector2(103, 104), false);
        Assert.Equal(new[] { "down 100,100", "up 103,104", "tap 103,104" }, heard);
    }

    [Fact]
    public void Taps_measure_against_the_latest_down_of_any_finger()
    {
        var f = new InputFixture();
        var heard = Listen(f);
        var a = Vector2.Zero;
        var b = new Vector2(500, 500);
        f.Touches((1, a));
        // The second finger's down replaces the stored position, which all fingers share. When
        // finger 1 then lifts at (2, 2) it is measured from (500, 500), about 704 pixels away, and
        // does not tap, though it is under 3 pixels from its own down.
        f.Touches((1, a), (2, b));
        f.Touches((1, new Vector2(2, 2)), (2, b));
        f.Touches((2, b));
        Assert.Equal(new[] { "down 0,0", "down 500,500", "up 2,2" }, heard);

        // Finger 2 lifts where the latest down was, at distance 0, so it taps.
        f.Touches();
        Assert.Equal("tap 500,500", heard[^1]);
    }

    [Fact]
    public void The_camera_ray_goes_through_the_screen_point()
    {
        var f = new InputFixture();
        // (640, 360) is the centre of the 1280 x 720 screen and the camera looks at the origin, so
        // the ray must point from the camera to the origin. The bound of 1 on its start allows for
        // a ray that begins a little in front of the camera.
        var ray = f.Service.ScreenPointToRay(new Vector2(640, 360));
        var toOrigin = Vector3.Normalize(-InputFixture.CameraPosition);
        Assert.True(Vector3.Distance(toOrigin, ray.Direction) < 1e-5f);
        Assert.True(Vector3.Distance(InputFixture.CameraPosition, ray.Origin) < 1f);
    }

    [Fact]
    public void Ui_is_clicked_while_any_touch_rests_on_it()
    {
        var f = new InputFixture();
        f.AddImage("panel", 0, 0, 200, 100);
        Assert.False(f.Service.IsUiClicked());

        f.Touches((4, new Vector2(600, 400)));
        Assert.False(f.Service.IsUiClicked());
        // The panel covers the top left 200 x 100 pixels. Finger 7 is on it and finger 4 is not,
        // so one finger is enough, even when it is not the first.
        f.Touches((4, new Vector2(600, 400)), (7, new Vector2(50, 50)));
        Assert.True(f.Service.IsUiClicked());
    }

    [Fact]
    public void Without_an_event_system_nothing_is_ui_and_each_cast_says_why()
    {
        var f = new InputFixture();
        f.AddImage("panel", 0, 0, 200, 100);
        f.GuiHelper.currentUiDispatcher = null;

        // No touch: no cast at all, so no error line either.
        Assert.False(f.Service.IsUiClicked());
        Assert.Empty(f.LogSink.Errors);

        // This point lies on the panel and would count as UI with an event system. Without one the
        // answer is false, and the one query leaves one error line.
        f.Touches((1, new Vector2(50, 50)));
        Assert.False(f.Service.IsUiClicked());
        Assert.Equal(new[] { "Failed to RaycastGui because the scene doesn't have an event system!" }, f.LogSink.Errors);
    }
}
