/*
 * Checks the camera control driven by touches, mouse and wheel. Each test submits an input
 * snapshot, steps the runtime one frame and then looks at where the camera went. Most expectations
 * are about the ground at height zero: the point under a finger, pinch or pointer should stay
 * under it while the camera moves. The rest cover the boundary, zoom limits, blocking by the user
 * interface, smoothing and a missing camera.
 */
using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Input;
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Cameras;

public class TouchCameraTests
{
    private readonly Runtime rt = new(new RuntimeOptions { RethrowFailures = true });
    private readonly InputSnapshot snapshot = new();
    private readonly Camera cam;
    private readonly TouchCamera touch;

    /// <summary>
    /// Runs before each test. The boundary of 100 either way is wide enough to stay out of the way
    /// of tests that do not set their own, and the camera starts at height 20, between the zoom
    /// limits of 5 and 40.
    /// </summary>
    public TouchCameraTests()
    {
        var obj = rt.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = new Vector3(0f, 20f, -15f);
        obj.Transform.Rotation = MathUtil.Euler(55f, 20f, 0f);
        cam = obj.AddComponent<Camera>();
        touch = obj.AddComponent<TouchCamera>();
        touch.minZoom = 5f;
        touch.maxZoom = 40f;
        touch.boundaryMin = new Vector2(-100f, -100f);
        touch.boundaryMax = new Vector2(100f, 100f);
    }

    /// <summary>
    /// Solves for the distance at which the ray reaches height 0. From height 20 with a direction
    /// whose y is -0.5, that is -20 / -0.5 = 40. The ray must not be level.
    /// </summary>
    private static Vector3 Ground(Ray ray) => ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);

    private Vector3 GroundUnder(Vector2 screenPoint) => Ground(cam.ScreenPointToRay(screenPoint));

    /// <summary>
    /// Plays one frame with exactly these fingers down. Ids follow the argument order, so the same
    /// position in the next call continues the same finger, and a call without points lifts them
    /// all.
    /// </summary>
    private void Fingers(params Vector2[] points)
    {
        snapshot.Clear();
        for (int i = 0; i < points.Length; i++) snapshot.AddTouch(i + 1, points[i]);
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pairs are orthographic and withMouse.
    /// </summary>
    public static TheoryData<bool, bool> Modes => new() { { false, false }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_one_finger_drag_keeps_the_ground_point_under_the_finger(bool ortho, bool withMouse)
    {
        cam.orthographic = ortho;
        var path = new[] { new Vector2(640, 360), new Vector2(600, 380), new Vector2(500, 300), new Vector2(520, 500), new Vector2(900, 100) };
        // Taken before any input, so the loop also proves that the first press does not move the
        // camera.
        var held = GroundUnder(path[0]);

        foreach (var p in path)
        {
            if (withMouse)
            {
                snapshot.Clear();
                snapshot.MousePosition = p;
                snapshot.LeftButton = true;
                rt.Input.Submit(snapshot);
                rt.Step(1f / 60f);
            }
            else Fingers(p);
            AssertClose(held, GroundUnder(p));
        }
        // A drag only slides the camera sideways; its height stays at 20.
        Assert.Equal(20f, cam.Transform.Position.Y, 4);
        Assert.NotEqual(new Vector3(0f, 20f, -15f), cam.Transform.Position);
    }

    [Fact]
    public void The_camera_stays_inside_the_boundary_whatever_the_corner_order()
    {
        // The corners are swapped on both axes, so the allowed area is x from -5 to 5 and z from
        // -30 to 10.
        touch.boundaryMin = new Vector2(5f, 10f);
        touch.boundaryMax = new Vector2(-5f, -30f);

        // The finger goes right and down, ending at (1260, 680), which pushes the camera left and
        // forward, into the corner at x = -5, z = 10.
        for (int i = 0; i < 30; i++) Fingers(new Vector2(100 + 40 * i, 100 + 20 * i));

        var p = cam.Transform.Position;
        Assert.Equal(-5f, p.X, 4);
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void A_boundary_that_holds_the_view_centre_keeps_it_over_the_rectangle_at_every_zoom()
    {
        touch.boundaryMin = new Vector2(-20f, -15f);
        touch.boundaryMax = new Vector2(20f, 15f);
        touch.boundaryHoldsViewCentre = true;
        var centre = new Vector2(640, 360);
        var rotation = cam.Transform.Rotation;
        // Each drag, repeated, carries the view to one side or corner of the rectangle.
        var drags = new[] { new Vector2(-200, 0), new Vector2(200, 0), new Vector2(0, -150), new Vector2(0, 150), new Vector2(150, -150) };

        // No wheel keeps the starting height, 30 goes to the lowest and -30 to the highest.
        foreach (var wheel in new[] { 0f, 30f, -30f })
        {
            snapshot.Clear();
            snapshot.MousePosition = centre;
            snapshot.WheelDelta = wheel;
            rt.Input.Submit(snapshot);
            rt.Step(1f / 60f);
            // Read after the zoom, so the drags below can be shown to leave it alone.
            float height = cam.Transform.Position.Y;
            foreach (var drag in drags)
            {
                // One drag moves the view by a limited distance, so press, drag and lift are
                // repeated until the view must have met the edge. Lifting makes the next press
                // start a new drag instead of pulling the view back.
                for (int i = 0; i < 25; i++)
                {
                    Fingers(centre);
                    Fingers(centre + drag);
                    Fingers();
                }
                var ground = GroundUnder(centre);
                Assert.InRange(ground.X, -20.01f, 20.01f);
                Assert.InRange(ground.Z, -15.01f, 15.01f);
                // Being inside is not enough: the view centre has to reach an edge, or the
                // boundary would be tighter than the rectangle asked for.
                Assert.True(MathF.Abs(MathF.Abs(ground.X) - 20f) < 0.01f || MathF.Abs(MathF.Abs(ground.Z) - 15f) < 0.01f, $"the view stopped short of the edge at {ground}");
                Assert.Equal(height, cam.Transform.Position.Y, 3);
            }
            Assert.Equal(rotation, cam.Transform.Rotation);
        }
    }

    [Fact]
    public void No_touch_is_handled_in_a_frame_the_ui_check_answers_true()
    {
        // One answer for each frame: the second and third are blocked, the fourth is free again.
        // An extra question would find the queue empty and throw.
        var answers = new Queue<bool>(new[] { false, true, true, false });
        int asked = 0;
        touch.UiClickedCheck = () => { asked++; return answers.Dequeue(); };
        var positions = new List<Vector3>();

        Fingers(new Vector2(600, 300));
        positions.Add(cam.Transform.Position);
        Fingers(new Vector2(500, 300));
        positions.Add(cam.Transform.Position);
        Fingers(new Vector2(400, 300));
        positions.Add(cam.Transform.Position);
        Fingers(new Vector2(300, 300));
        positions.Add(cam.Transform.Position);

        Assert.Equal(4, asked);
        Assert.Equal(positions[0], positions[1]);
        // Movement during blocked frames is ignored while they last, even though the finger itself
        // keeps moving.
        Assert.Equal(positions[0], positions[2]);
        Assert.NotEqual(positions[2], positions[3]);
    }

    [Fact]
    public void A_pinch_zooms_about_its_midpoint_and_stops_at_the_lowest_height()
    {
        Fingers(new Vector2(600, 360), new Vector2(680, 360));
        // The fingers sit at 600 and 680, so their midpoint is 640. The next frame widens the gap
        // from 80 to 120 pixels around that same midpoint.
        var pivot = GroundUnder(new Vector2(640, 360));
        Fingers(new Vector2(580, 360), new Vector2(700, 360));

        Assert.True(cam.Transform.Position.Y < 20f);
        AssertClose(pivot, GroundUnder(new Vector2(640, 360)));

        // Spreads the fingers from 540 and 740 out to 30 and 1250, far enough to run into the
        // lower limit.
        for (int i = 2; i < 20; i++) Fingers(new Vector2(600 - 30 * i, 360), new Vector2(680 + 30 * i, 360));
        Assert.Equal(5f, cam.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The same limits of 5 and 40 apply to height in perspective and to orthographicSize in an
    /// orthographic view, where height does not change the scale.
    /// </summary>
    [Theory]
    [InlineData(false, -30f, 40f)]
    [InlineData(true, -30f, 40f)]
    [InlineData(false, 30f, 5f)]
    public void The_wheel_zooms_within_the_limits(bool ortho, float wheel, float expected)
    {
        cam.orthographic = ortho;
        cam.orthographicSize = 20f;
        snapshot.MousePosition = new Vector2(640, 360);
        snapshot.WheelDelta = wheel;
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);

        Assert.Equal(expected, ortho ? cam.orthographicSize : cam.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Each notch scales the height by 0.9: two notches take 20 to 20 * 0.81 = 16.2, and two the
    /// other way to 20 / 0.81, about 24.7.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void A_scripted_wheel_zooms_about_the_point_under_the_pointer(float notches)
    {
        // A portrait script on the landscape screen: the pointer lands at (960, 180).
        var script = ScriptedInput.Parse(FormattableString.Invariant($"{{\"view\": [720, 1280]}}\n{{\"t\": 0, \"move\": [540, 320]}}\n{{\"t\": 0.05, \"wheel\": {notches}}}"), "zoom.jsonl");
        // The script's point is scaled by fractions of its own view: 540 / 720 * 1280 = 960 and
        // 320 / 1280 * 720 = 180.
        var pointer = new Vector2(960, 180);
        var held = GroundUnder(pointer);
        // Six frames cover 0.1 seconds, which passes the wheel event at 0.05.
        for (int i = 0; i < 6; i++)
        {
            script.SubmitNext(rt, 1f / 60f);
            rt.Step(1f / 60f);
        }

        // Positive turns come closer, as the wheel turned away from the user does.
        Assert.Equal(20f * MathF.Pow(0.9f, notches), cam.Transform.Position.Y, 3);
        AssertClose(held, GroundUnder(pointer));
    }

    [Fact]
    public void With_smoothing_the_camera_eases_towards_where_the_fingers_put_it()
    {
        touch.smoothTime = 0.2f;
        Fingers(new Vector2(640, 360));
        Fingers(new Vector2(440, 360));
        var goal = touch.TargetPosition;
        var start = new Vector3(0f, 20f, -15f);
        float firstStep = Vector3.Distance(start, cam.Transform.Position);

        // After the drag frame the camera must have moved, but not all the way; a jump to the goal
        // would fail the upper bound.
        Assert.InRange(firstStep, 0.01f, Vector3.Distance(start, goal) - 0.01f);
        // The finger rests so that the goal stays put, and 120 frames are 2 seconds, ten times the
        // smoothing time.
        for (int i = 0; i < 120; i++) Fingers(new Vector2(440, 360));
        AssertClose(goal, cam.Transform.Position);
    }

    [Fact]
    public void It_finds_a_camera_added_after_it_and_without_one_it_reports_and_stays_put()
    {
        var sink = new MemoryLogSink();
        // A separate runtime without RethrowFailures, because the error expected here should reach
        // the log and not end the test.
        var other = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
        var late = other.CreateObject("late");
        // Added before its Camera on purpose: the lookup has to succeed later than the moment of
        // adding.
        late.AddComponent<TouchCamera>();
        late.AddComponent<Camera>();
        late.Transform.Position = new Vector3(0f, 10f, 0f);
        late.Transform.Rotation = MathUtil.Euler(60f, 0f, 0f);
        var bare = other.CreateObject("bare");
        bare.AddComponent<TouchCamera>();

        var input = new InputSnapshot();
        foreach (var x in new[] { 300f, 500f })
        {
            input.ClearTouches();
            input.AddTouch(1, new Vector2(x, 300f));
            other.Input.Submit(input);
            other.Step(1f / 60f);
        }

        Assert.NotEqual(0f, late.Transform.Position.X);
        Assert.Equal(Vector3.Zero, bare.Transform.Position);
        // Two frames ran without a camera, yet the error may appear only once.
        Assert.Single(sink.Errors, e => e.Contains("'bare'") && e.Contains("needs a Camera"));
    }
}
