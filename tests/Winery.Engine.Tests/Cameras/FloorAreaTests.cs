/*
 * Checks how navigation floors are read as rectangles on the ground and how much of a camera's
 * view they fill. Floors are created in a runtime, collected into a list of rectangles, and then
 * measured by bounds, by casting rays or by projecting them. The ray count and the projected share
 * are separate calculations, so one is used to check the other.
 */
using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Navigation;

namespace Winery.Engine.Tests.Cameras;

public class FloorAreaTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so floors from one test do not
    /// reach the next.
    /// </summary>
    private readonly Runtime rt = new(new RuntimeOptions { RethrowFailures = true, ScreenWidth = 1000, ScreenHeight = 500 });

    private NavMeshFloor Floor(Vector3 at, Vector2 size, float turn = 0f, float scale = 1f)
    {
        var obj = rt.CreateObject("floor");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Euler(0f, turn, 0f);
        obj.Transform.LocalScale = new Vector3(scale);
        var floor = obj.AddComponent<NavMeshFloor>();
        floor.size = size;
        return floor;
    }

    private List<FloorRect> Floors()
    {
        var list = new List<FloorRect>();
        FloorArea.Collect(rt, list);
        return list;
    }

    // Straight down from 10 m: +x to the right of the screen, +z up it; 20 m by 10 m of ground.
    private CameraView TopDown() => new(new Vector3(0f, 10f, 0f), MathUtil.Euler(90f, 0f, 0f), 60f, 0.3f, 100f, true, 5f, 1000, 500);

    [Fact]
    public void A_turned_scaled_floor_reads_as_the_navigation_mesh_reads_it()
    {
        Floor(new Vector3(2f, 1f, 3f), new Vector2(4f, 2f), turn: 90f, scale: 2f);
        Floor(new Vector3(0f, 0f, 0f), new Vector2(0f, 5f)); // no area: left out

        // Two floors were created; a single result shows that the one with zero width was dropped.
        var floor = Assert.Single(Floors());
        // 8 m along the turned x (world -z), 4 m along the turned z (world +x), at the object's height.
        var corners = Enumerable.Range(0, 4).Select(floor.Corner).ToArray();
        Assert.All(corners, c => Assert.Equal(1f, c.Y));
        Assert.Equal(new[] { 0f, 4f }, new[] { corners.Min(c => c.X), corners.Max(c => c.X) }.Select(v => MathF.Round(v, 4)));
        Assert.Equal(new[] { -1f, 7f }, new[] { corners.Min(c => c.Z), corners.Max(c => c.Z) }.Select(v => MathF.Round(v, 4)));
        // Contains takes world x and z. With the centre at (2, 3), the floor reaches x = 4 and z =
        // 7, so 3.9 and 6.9 lie just inside and 4.1 just outside.
        Assert.True(floor.Contains(3.9f, 6.9f));
        Assert.False(floor.Contains(4.1f, 3f));

        Assert.True(FloorArea.TryGetBounds(Floors(), out var min, out var max));
        Assert.Equal((new Vector2(0f, -1f), new Vector2(4f, 7f)), (Round(min), Round(max)));
        Assert.False(FloorArea.TryGetBounds(new List<FloorRect>(), out _, out _));
    }

    [Fact]
    public void Coverage_counts_overlapping_floors_once_and_nothing_the_rays_cannot_reach()
    {
        Floor(new Vector3(5f, 0f, 0f), new Vector2(10f, 10f));     // the right half of the view
        Floor(new Vector3(7.5f, 0f, 0f), new Vector2(5f, 10f));    // inside the first
        Floor(new Vector3(-5f, 20f, 0f), new Vector2(10f, 10f));   // above the camera

        // The first floor covers 100 of the 200 square metres in view. Counting the second again
        // would give 0.75, and counting the one above the camera would give 1.
        Assert.Equal(0.5, FloorArea.Coverage(TopDown(), Floors()), 2);
    }

    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(65f, -90f)]
    public void The_projected_share_of_floors_in_view_matches_the_rays(float pitch, float yaw)
    {
        Floor(new Vector3(-8f, 0f, 0f), new Vector2(12f, 20f));
        // Even when turned, this floor starts near x = -0.3 while the other ends at x = -2, so no
        // overlap can make the two measures differ.
        Floor(new Vector3(8f, 0f, 2f), new Vector2(14f, 10f), turn: 20f);
        var floors = Floors();
        var corners = floors.SelectMany(f => Enumerable.Range(0, 4).Select(f.Corner)).ToArray();
        var lens = new CameraView(Vector3.Zero, MathUtil.Euler(pitch, yaw, 0f), 30f, 0.3f, 100f, false, 5f, 1280, 720);
        // Fitting the view to the floors' corners brings both wholly on screen before they are
        // measured.
        Assert.True(CameraFit.TryFit(corners, lens, 10f, out var view));

        double rays = FloorArea.Coverage(view, floors);
        // The range guards the comparison below, which would prove little if both shares were 0 or
        // 1.
        Assert.InRange(rays, 0.2, 0.95);
        Assert.Equal(rays, FloorArea.ProjectedShare(view, floors), 2);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
