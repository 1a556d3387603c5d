/*
 * Checks the fitting of a camera to a set of points: given a lens with a fixed rotation, the fit
 * must find a position from which the points lie inside a pixel margin. The tests build a
 * rectangle on the ground, fit a view to it and project the corners back to the screen to measure
 * their box. They also cover a reserved strip at the top, a far plane that has to grow, and input
 * that cannot be fitted.
 */
using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Cameras;

public class CameraFitTests
{
    /// <summary>
    /// The position is deliberately unrelated to the points, since the fit has to replace it. The
    /// planes at 0.5 and 50 matter to the far-plane test below.
    /// </summary>
    private static CameraView Lens(int width, int height, float pitch, float yaw, bool ortho = false, float fov = 30f) =>
        new(new Vector3(100f, 100f, 100f), MathUtil.Euler(pitch, yaw, 0f), fov, 0.5f, 50f, ortho, 5f, width, height);

    /// <summary>
    /// Corners are turned about the origin first and then moved to a centre of (3, y, -2), so the
    /// turn does not shift the centre and a fit that assumes the origin would fail.
    /// </summary>
    private static Vector3[] Rectangle(float width, float depth, float y = 0f, float turn = 0f)
    {
        var q = MathUtil.Euler(0f, turn, 0f);
        return new[]
        {
            Vector3.Transform(new Vector3(-width / 2, 0, -depth / 2), q) + new Vector3(3f, y, -2f),
            Vector3.Transform(new Vector3(width / 2, 0, -depth / 2), q) + new Vector3(3f, y, -2f),
            Vector3.Transform(new Vector3(width / 2, 0, depth / 2), q) + new Vector3(3f, y, -2f),
            Vector3.Transform(new Vector3(-width / 2, 0, depth / 2), q) + new Vector3(3f, y, -2f),
        };
    }

    /// <summary>The points' box on screen.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(in CameraView view, Vector3[] points)
    {
        // Starting from inverted infinities lets the first point set both ends of the box.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            var s = view.WorldToScreenPoint(p);
            // The depth checks make this helper an assertion too: a point outside the near or far
            // plane fails the test even if its x and y look right.
            Assert.True(s.Z > view.Near, $"{p} is behind the near plane ({s.Z})");
            Assert.True(s.Z < view.Far, $"{p} is beyond the far plane ({s.Z} >= {view.Far})");
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    public static TheoryData<int, int, float, float, bool, float, float> Fits => new()
    {
        // screen, pitch and yaw, orthographic, the rectangle's width and depth
        { 1280, 720, 55f, 0f, false, 40f, 30f },
        { 720, 1280, 65f, -90f, false, 40f, 30f },
        { 1080, 2340, 60f, -90f, false, 36f, 20f },
        { 360, 640, 50f, 0f, false, 220f, 68f },
        { 1920, 1080, 45f, 30f, false, 10f, 60f },
        { 800, 1200, 90f, 0f, false, 40f, 30f },
        { 1280, 720, 55f, 0f, true, 40f, 30f },
        { 720, 1280, 60f, -90f, true, 12f, 50f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Every_point_shows_inside_the_margin_and_the_limiting_side_is_filled(int width, int height, float pitch, float yaw, bool ortho, float w, float d)
    {
        const float margin = 20f;
        var points = Rectangle(w, d, y: 0.5f, turn: 10f);

        Assert.True(CameraFit.TryFit(points, Lens(width, height, pitch, yaw, ortho), margin, out var view));

        var (min, max) = Extent(view, points);
        // Half a pixel absorbs rounding in the projection; it is applied outwards, so the box may
        // overstep the margin by that much.
        const float slack = 0.5f;
        Assert.InRange(min.X, margin - slack, width - margin + slack);
        Assert.InRange(max.X, margin - slack, width - margin + slack);
        Assert.InRange(min.Y, margin - slack, height - margin + slack);
        Assert.InRange(max.Y, margin - slack, height - margin + slack);
        // A side counts as filled when the box touches both of its margins. For 1280 wide and a
        // margin of 20 that means x from about 20 to about 1260.
        bool fillsWidth = MathF.Abs(min.X - margin) < slack && MathF.Abs(max.X - (width - margin)) < slack;
        bool fillsHeight = MathF.Abs(min.Y - margin) < slack && MathF.Abs(max.Y - (height - margin)) < slack;
        Assert.True(fillsWidth || fillsHeight, $"neither side is filled: {min} to {max} on {width}x{height}");
        // The other side has its room shared out, not all on one side.
        if (!fillsWidth) Assert.True(MathF.Abs(min.X - (width - max.X)) < 0.25f * width, $"x from {min.X} to {max.X} is off centre");
        // Compares the free room above with the room below; on a 720 high screen they may differ
        // by less than 180 pixels. Perspective makes an exact match too strict.
        if (!fillsHeight) Assert.True(MathF.Abs(min.Y - (height - max.Y)) < 0.25f * height, $"y from {min.Y} to {max.Y} is off centre");
        Assert.Equal(MathUtil.Euler(pitch, yaw, 0f), view.Rotation);
    }

    [Fact]
    public void A_top_inset_pushes_the_points_down_without_letting_them_off_the_bottom()
    {
        var points = Rectangle(40f, 30f);
        CameraFit.TryFit(points, Lens(1280, 720, 55f, 0f), 10f, out var plain);
        CameraFit.TryFit(points, Lens(1280, 720, 55f, 0f), 10f, out var inset, topPixels: 80f);

        var (min, max) = Extent(inset, points);
        // The 80 pixel inset adds to the margin of 10, so the top limit is 90 less 0.5 slack,
        // while the bottom limit stays 720 - 10 plus 0.5.
        Assert.InRange(min.Y, 89.5f, 720f);
        Assert.InRange(max.Y, 0f, 710.5f);
        Assert.True(inset.Position.Y > plain.Position.Y, "keeping more free means standing farther back");
    }

    [Fact]
    public void The_far_plane_moves_out_to_hold_far_points_and_nothing_fits_without_points()
    {
        var far = Rectangle(2000f, 1000f);
        Assert.True(CameraFit.TryFit(far, Lens(1280, 720, 50f, 0f), 0f, out var view));
        // Called for its depth checks: the lens came with a far plane of 50, much too near for a
        // rectangle 2000 wide.
        Extent(view, far);
        Assert.True(view.FarClipPlane > 50f);

        Assert.False(CameraFit.TryFit(ReadOnlySpan<Vector3>.Empty, Lens(1280, 720, 50f, 0f), 0f, out _));
        // A NaN coordinate must give false instead of a view with a NaN position.
        Assert.False(CameraFit.TryFit(new[] { new Vector3(float.NaN, 0, 0) }, Lens(1280, 720, 50f, 0f), 0f, out _));
    }
}
