/*
 * Checks that CameraFraming sets the plant camera so that the floors fill the screen, on wide and
 * tall screens. Stage builds a runtime with floors and a camera, and Started runs the first step,
 * in which the framing is done. AssertFramed then projects the floor corners to the screen and
 * compares them with the margins. Further tests cover the share of floor seen, pan and zoom
 * limits, resizing, the lens, the error messages and the real plant scenes.
 */
using System.Numerics;
using Utils.DevAids;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Navigation;
using Winery.Game.Tests.Plant;
using Xunit.Abstractions;

namespace Winery.Game.Tests.DevAids;

public class CameraFramingTests(ITestOutputHelper output)
{
    /// <summary>A camera set up as the plant's is, over floors of the given centres and sizes.</summary>
    private sealed class Stage
    {
        public Stage(int width, int height, params (Vector3 At, Vector2 Size)[] floors)
        {
            Runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, ScreenWidth = width, ScreenHeight = height, LogSinks = new ILogSink[] { Log } });
            foreach (var (at, size) in floors)
            {
                var obj = Runtime.CreateObject("floor");
                obj.Transform.Position = at;
                obj.AddComponent<NavMeshFloor>().size = size;
            }
            var cameraObject = Runtime.CreateObject("Main Camera");
            cameraObject.Tag = "MainCamera";
            // The starting pose matters to one test: with no floor to frame, the camera must still
            // be at this position.
            cameraObject.Transform.Position = new Vector3(0f, 23f, -19f);
            cameraObject.Transform.Rotation = MathUtil.Euler(50f, 0f, 0f);
            Camera = cameraObject.AddComponent<Camera>();
            // The tenfold floor is 216 m long, and AssertFramed demands that each corner lies
            // between the clip planes, so the far plane has to be distant.
            Camera.farClipPlane = 400f;
            Touch = cameraObject.AddComponent<TouchCamera>();
            // The adjuster has to be added before the framing, which reports an error when it
            // comes first on the object.
            cameraObject.AddComponent<CameraAspectRatioAdjuster>().scaleAmount = 85f;
            Framing = cameraObject.AddComponent<CameraFraming>();
        }

        public Runtime Runtime { get; }

        /// <summary>
        /// Set by an initializer, which runs before the constructor body, so the runtime can
        /// already take it as a sink there.
        /// </summary>
        public MemoryLogSink Log { get; } = new();

        public Camera Camera { get; }

        public TouchCamera Touch { get; }

        public CameraFraming Framing { get; }

        /// <summary>
        /// Kept apart from the constructor so that a test can still change components before the
        /// first step uses them, as the lens test does with scaleAmount.
        /// </summary>
        public Stage Started()
        {
            Runtime.Step(1f / 60f);
            return this;
        }
    }

    private static readonly (Vector3, Vector2)[] Plant = { (Vector3.Zero, new Vector2(40f, 30f)) };
    private static readonly (Vector3, Vector2)[] Compact = { (new Vector3(2f, 0f, -1f), new Vector2(40f, 23f)) };
    private static readonly (Vector3, Vector2)[] Deep = { (Vector3.Zero, new Vector2(14f, 40f)) };
    /// <summary>
    /// Five columns 44 m apart and two rows 34 m apart, which leaves gaps of 4 m between floors of
    /// 40 × 30 m. With whole-number division i = 0 lies at x -88, z -17 and i = 9 at x 88, z 17;
    /// together they span 216 × 64 m.
    /// </summary>
    private static readonly (Vector3, Vector2)[] TenFold = Enumerable.Range(0, 10)
        .Select(i => (new Vector3((i % 5 - 2) * 44f, 0f, (i / 5 - 0.5f) * 34f), new Vector2(40f, 30f))).ToArray();

    /// <summary>
    /// Any name not listed falls through to the tenfold plant, so a misspelt one would not fail by
    /// itself.
    /// </summary>
    private static (Vector3, Vector2)[] Floors(string name) => name switch
    {
        "plant" => Plant,
        "compact" => Compact,
        "deep" => Deep,
        _ => TenFold,
    };

    private static List<FloorRect> FloorsOf(Runtime runtime)
    {
        var floors = new List<FloorRect>();
        FloorArea.Collect(runtime, floors);
        return floors;
    }

    /// <summary>Every floor corner on screen, the margins kept, and the side that limits filled edge to edge.</summary>
    private static void AssertFramed(Runtime runtime, Camera camera, CameraFraming framing)
    {
        var screen = runtime.Screen;
        // The margin is a share of the shorter screen side and so the same in pixels on all four
        // sides. The top gets topInset × height on top of that; screen y grows downwards, so the
        // top is the lower limit of y.
        float margin = framing.margin * Math.Min(screen.Width, screen.Height);
        float top = margin + framing.topInset * screen.Height;
        var floors = FloorsOf(runtime);
        // Starting from the infinities lets the first corner replace both bounds. With no floors
        // at all they would stay infinite, and the margin check would pass but the check for a
        // filled side would not.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var floor in floors)
        {
            for (int c = 0; c < 4; c++)
            {
                var p = camera.WorldToScreenPoint(floor.Corner(c));
                // Depth is checked before the position is used, since a point behind the camera
                // can project to a place that looks as if it were on screen.
                Assert.True(p.Z > camera.nearClipPlane && p.Z < camera.farClipPlane, $"corner {floor.Corner(c)} at depth {p.Z} is outside the clip planes");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        // Half a pixel allows for rounding in the projection.
        const float slack = 0.5f;
        Assert.True(min.X >= margin - slack && max.X <= screen.Width - margin + slack, $"x from {min.X} to {max.X} leaves the margin of {margin} on {screen}");
        Assert.True(min.Y >= top - slack && max.Y <= screen.Height - margin + slack, $"y from {min.Y} to {max.Y} leaves the margins ({top} at the top) on {screen}");
        // A side counts as filled when the floor comes within one pixel of the margin at both
        // ends. One filled side is enough, because the floor's shape seldom matches the screen's
        // in both directions.
        bool width = min.X < margin + 1f && max.X > screen.Width - margin - 1f;
        bool height = min.Y < top + 1f && max.Y > screen.Height - margin - 1f;
        Assert.True(width || height, $"the floor spans {min} to {max} and fills no side of {screen}");
    }

    /// <summary>
    /// The last column says whether the view is turned. The plant is 40 m along x and 30 m along z,
    /// so it turns on tall screens; the deep floor is 14 by 40 m and turns on wide ones instead.
    /// </summary>
    public static TheoryData<int, int, string, bool> Shapes => new()
    {
        { 360, 640, "plant", true },
        { 720, 1280, "plant", true },
        { 1080, 2340, "plant", true },
        { 800, 1200, "plant", true },
        { 1280, 720, "plant", false },
        { 1920, 1080, "plant", false },
        { 720, 1280, "compact", true },
        { 1080, 2340, "compact", true },
        { 1280, 720, "compact", false },
        { 1280, 720, "deep", true },
        { 720, 1280, "deep", false },
        { 1280, 720, "tenfold", false },
        { 720, 1280, "tenfold", true },
        { 1080, 2340, "tenfold", true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_floor_fills_the_screen_within_the_margins_turning_when_its_long_side_suits_the_screens(int width, int height, string floors, bool turned)
    {
        var stage = new Stage(width, height, Floors(floors)).Started();

        Assert.True(stage.Framing.HasFramed);
        AssertFramed(stage.Runtime, stage.Camera, stage.Framing);
        Assert.Equal(turned ? CameraFraming.TurnedYaw : 0f, stage.Framing.Yaw);
        // Turned, the goods' road (+x) runs down the screen from the top.
        var forward = stage.Camera.Transform.Forward;
        // The camera looks down at a slant, so forward.X is divided by the length of its ground
        // part to take the pitch out. Then -1 means looking straight along -x, and 0 means no turn
        // to either side.
        Assert.Equal(turned ? -1f : 0f, forward.X / new Vector2(forward.X, forward.Z).Length(), 3);
        Assert.InRange(stage.Framing.Pitch, stage.Framing.minPitch, stage.Framing.maxPitch);
        Assert.InRange(stage.Camera.fieldOfView, stage.Framing.minFieldOfView, stage.Framing.maxFieldOfView);
        Assert.Empty(stage.Log.Errors);
    }

    /// <summary>
    /// The 40 × 23 m floor has a ratio of 1.74, close to the 1.78 of the wide screens. Turned on
    /// tall screens it fills less, hence the lower target of 55 percent.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.70)]
    [InlineData(1920, 1080, 0.70)]
    [InlineData(720, 1280, 0.55)]
    [InlineData(1080, 2340, 0.55)]
    public void A_floor_about_as_long_as_the_screens_are_wide_meets_the_coverage_targets(int width, int height, double target)
    {
        var stage = new Stage(width, height, Compact).Started();
        double coverage = FloorArea.Coverage(stage.Camera.View, FloorsOf(stage.Runtime));

        output.WriteLine($"40 x 23 m floor on {width}x{height}: {coverage:P1} floor, pitch {stage.Framing.Pitch}, yaw {stage.Framing.Yaw}");
        Assert.True(coverage >= target, $"the floor covers {coverage:P1} of {width}x{height}, under {target:P0}");
        // FloorShare, the framing's own figure, has to agree to two decimals with the coverage
        // measured here from the final view.
        Assert.Equal(coverage, stage.Framing.FloorShare, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Pan_and_zoom_limits_follow_the_floor_and_hold_at_any_zoom(int width, int height)
    {
        // The floors reach from x -50 to -10 and from -6 to 34, and from z -15 to 15 and from -11
        // to 19. The limits are the rectangle round both, x -50 to 34 and z -15 to 19, including
        // the 4 m gap.
        var stage = new Stage(width, height, (new Vector3(-30f, 0f, 0f), new Vector2(40f, 30f)), (new Vector3(14f, 0f, 4f), new Vector2(40f, 30f))).Started();
        var touch = stage.Touch;
        float framedHeight = stage.Camera.Transform.Position.Y;

        Assert.Equal((new Vector2(-50f, -15f), new Vector2(34f, 19f)), (touch.boundaryMin, touch.boundaryMax));
        Assert.True(touch.boundaryHoldsViewCentre);
        // The zoom limits are camera heights. The upper one is taken from the framed height, so it
        // changes with the floors and the screen; with a share of 0.1, 20 m would allow 22 m.
        Assert.Equal(framedHeight * (1f + stage.Framing.zoomOutShare), touch.maxZoom, 3);
        Assert.Equal(stage.Framing.closestHeight, touch.minZoom);

        // Zoomed right in and dragged far to every side, the middle of the view stays on the floors' rectangle.
        var input = new Winery.Engine.Input.InputSnapshot { MousePosition = new Vector2(width / 2f, height / 2f), WheelDelta = 60f };
        // The wheel turn is large enough to reach the lower zoom limit in one step, so the drags
        // below are made from the closest height.
        stage.Runtime.Input.Submit(input);
        stage.Runtime.Step(1f / 60f);
        Assert.Equal(touch.minZoom, stage.Camera.Transform.Position.Y, 3);
        var centre = new Vector2(width / 2f, height / 2f);
        foreach (var drag in new[] { new Vector2(-300, 0), new Vector2(300, 200), new Vector2(0, -300) })
        {
            // Thirty drags of at least 300 pixels in one direction push the view hard against the
            // limit, further than a single drag might.
            for (int i = 0; i < 30; i++)
            {
                foreach (var at in new[] { centre, centre + drag })
                {
                    input = new Winery.Engine.Input.InputSnapshot();
                    // The same touch id in both snapshots makes them one finger moving from the
                    // centre to centre + drag.
                    input.AddTouch(1, at);
                    stage.Runtime.Input.Submit(input);
                    stage.Runtime.Step(1f / 60f);
                }
                // An empty snapshot lifts the finger. Without it the jump back to the centre at
                // the next round would count as a drag the other way and undo this one.
                stage.Runtime.Input.Submit(new Winery.Engine.Input.InputSnapshot());
                stage.Runtime.Step(1f / 60f);
            }
            var ray = stage.Camera.ScreenPointToRay(centre);
            // Finds where the ray meets the ground at y = 0 by solving origin.Y + t × direction.Y
            // = 0. From a height of 20 with a direction.Y of -0.8, t is 25.
            var ground = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
            Assert.InRange(ground.X, -50.01f, 34.01f);
            Assert.InRange(ground.Z, -15.01f, 19.01f);
        }
    }

    [Fact]
    public void A_new_screen_size_frames_again_from_wherever_the_player_left_the_camera()
    {
        var stage = new Stage(1280, 720, Plant).Started();
        Assert.Equal(0f, stage.Framing.Yaw);
        // Moves the camera well away from its framed place, so that the new framing cannot pass by
        // starting from the old one.
        stage.Camera.Transform.Position += new Vector3(12f, -20f, 5f);

        // The checks follow without a step, so the resize itself must bring about the new framing.
        stage.Runtime.Screen.Resize(720, 1280);

        Assert.Equal(CameraFraming.TurnedYaw, stage.Framing.Yaw);
        AssertFramed(stage.Runtime, stage.Camera, stage.Framing);
        Assert.Equal(stage.Framing.FramedView.Position, stage.Camera.Transform.Position);
        // The touch camera has a target position of its own. After a step it too must be at the
        // framed place, not where the camera had been moved.
        stage.Runtime.Step(1f / 60f);
        Assert.Equal(stage.Framing.FramedView.Position, stage.Touch.TargetPosition);
    }

    /// <summary>
    /// The adjuster's fit is scaleAmount × height / width, and the framing holds it between 15 and
    /// 25 degrees. 85 × 720 / 1280 = 47.8 is cut to 25, 30 × 720 / 1280 = 16.875 stays, and 30 ×
    /// 720 / 2560 = 8.4 is raised to 15.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 85f, 25f)]
    [InlineData(1280, 720, 30f, 16.875f)]
    [InlineData(2560, 720, 30f, 15f)]
    public void The_lens_is_the_adjusters_fit_held_within_the_framings_range(int width, int height, float scaleAmount, float expected)
    {
        var stage = new Stage(width, height, Plant);
        stage.Camera.GetComponent<CameraAspectRatioAdjuster>()!.scaleAmount = scaleAmount;
        stage.Started();

        Assert.Equal(expected, stage.Camera.fieldOfView, 3);
        AssertFramed(stage.Runtime, stage.Camera, stage.Framing);
    }

    [Fact]
    public void Without_a_floor_or_after_the_adjuster_it_says_what_is_wrong()
    {
        var bare = new Stage(1280, 720).Started();
        // The resize gives the framing a second occasion to find no floor, yet the error may stand
        // in the log just once.
        bare.Runtime.Screen.Resize(800, 600);
        Assert.False(bare.Framing.HasFramed);
        Assert.Equal(new Vector3(0f, 23f, -19f), bare.Camera.Transform.Position);
        Assert.Single(bare.Log.Errors, e => e.Contains("found no NavMeshFloor", StringComparison.Ordinal));

        // This runtime writes to the same log as the bare stage, so the earlier error is still
        // there and the last check looks for its own message among several.
        var runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, LogSinks = new ILogSink[] { bare.Log } });
        runtime.CreateObject("floor").AddComponent<NavMeshFloor>();
        var camera = runtime.CreateObject("Wrong order");
        camera.AddComponent<Camera>();
        // Added before the adjuster on purpose; the order of components on the object is what sets
        // off the message.
        camera.AddComponent<CameraFraming>();
        camera.AddComponent<CameraAspectRatioAdjuster>();
        runtime.Step(1f / 60f);
        Assert.Contains(bare.Log.Errors, e => e.Contains("'Wrong order' comes before its CameraAspectRatioAdjuster", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("scenes/plant.json", 1280, 720)]
    [InlineData("scenes/plant.json", 720, 1280)]
    [InlineData("scenes/plant.json", 1080, 2340)]
    [InlineData("scenes/plant-x10.json", 1280, 720)]
    [InlineData("scenes/plant-x10.json", 720, 1280)]
    public void The_plant_scenes_are_framed_whole(string scene, int width, int height)
    {
        var (runtime, log) = PlantRun.Load(scene, width: width, height: height);
        runtime.Step(1f / 60f);
        var camera = Camera.MainOf(runtime)!;
        var framing = camera.GetComponent<CameraFraming>()!;

        AssertFramed(runtime, camera, framing);
        // These figures go to the test output for reading and are not checked; the framing itself
        // is tested by AssertFramed.
        output.WriteLine($"{scene} on {width}x{height}: {FloorArea.Coverage(camera.View, FloorsOf(runtime)):P1} floor, pitch {framing.Pitch}, yaw {framing.Yaw}, {camera.Transform.Position.Y:0.0} m up");
        // Both scenes are longer along x than along z in the view's terms, so the view turns
        // exactly when the screen is taller than it is wide.
        Assert.Equal(height > width ? CameraFraming.TurnedYaw : 0f, framing.Yaw);
        Assert.Empty(log.Errors);
    }
}
