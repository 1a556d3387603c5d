using System.Numerics;
using CsCheck;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Winery.Desktop.Tests.Drawing;

public sealed class ViewVolumeTests
{
    // Looking along +z from the origin: at depth 10 the screen spans x ±10.26 and y ±5.77.
    private static readonly CameraView Ahead = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f, false, 5f, 1280, 720);

    // Straight down from 20 m up, +z at the top of the screen: x ±8.89, z ±5.
    private static readonly CameraView Above = new(new Vector3(0, 20, 0), MathUtil.Euler(90f, 0f, 0f), 60f, 0.3f, 100f, true, 5f, 1280, 720);

    // The plant's kind of view: looking 55° down at the floor from the side.
    private static readonly CameraView Slanted = new(new Vector3(2, 14, -11), MathUtil.Euler(55f, 10f, 0f), 22f, 0.3f, 60f, false, 5f, 1280, 720);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(14f, 0f, 10f, false)]   // right of the screen
    [InlineData(11f, 0f, 10f, true)]    // over the right edge
    [InlineData(-11f, 0f, 10f, true)]   // over the left edge
    [InlineData(0f, 8f, 10f, false)]    // above the screen
    [InlineData(0f, -6f, 10f, true)]    // over the bottom edge
    [InlineData(0f, 0f, -5f, false)]    // behind the camera
    [InlineData(0f, 0f, 0f, true)]      // round the camera
    [InlineData(0f, 0f, 102f, false)]   // past the far plane
    [InlineData(0f, 0f, 100.5f, true)]  // over the far plane
    public void A_box_counts_as_seen_when_any_of_it_is_in_the_perspective_view(float x, float y, float z, bool seen)
    {
        Assert.Equal(seen, ViewVolume.Of(Ahead).Overlaps(Bounds.FromCenterExtents(new Vector3(x, y, z), Vector3.One)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.5f, 0f, true)]
    [InlineData(10.5f, 0f, false)]
    [InlineData(0f, -5.9f, true)]
    [InlineData(0f, -6.5f, false)]
    public void An_orthographic_view_sees_a_box_by_the_same_rule(float x, float z, bool seen)
    {
        Assert.Equal(seen, ViewVolume.Of(Above).Overlaps(Bounds.FromCenterExtents(new Vector3(x, 0, z), Vector3.One)));
    }

    [Fact]
    public void No_box_with_a_point_on_screen_is_ever_culled()
    {
        var views = new[] { Ahead, Above, Slanted };
        Gen.Select(Gen.Int[0, views.Length - 1], Gen.Float[-30f, 30f], Gen.Float[-5f, 25f], Gen.Float[-30f, 30f],
            Gen.Float[0.01f, 4f], Gen.Float[0.01f, 4f], Gen.Float[0.01f, 4f]).Sample((v, x, y, z, ex, ey, ez) =>
        {
            var view = views[v];
            var box = Bounds.FromCenterExtents(new Vector3(x, y, z), new Vector3(ex, ey, ez));
            if (ViewVolume.Of(view).Overlaps(box)) return;
            Assert.False(ScreenOracle.AnyOnScreen(view, ScreenOracle.Through(box.Min, box.Max, Matrix4x4.Identity)), $"{box} is culled but shows");
        });
    }

    [Fact]
    public void Everything_culls_nothing_not_even_a_box_without_a_place()
    {
        var all = ViewVolume.Everything;
        Assert.True(all.Overlaps(Bounds.FromCenterExtents(new Vector3(1e6f, -1e6f, 1e6f), Vector3.One)));
        Assert.True(all.Overlaps(new Vector3(float.NaN), Vector3.One));
        // A broken pose is drawn as before rather than guessed away.
        Assert.True(ViewVolume.Of(Ahead).Overlaps(new Vector3(float.NaN), Vector3.One));
    }
}
