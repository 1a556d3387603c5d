/*
 * Checks that the camera's conversions between screen and world agree with each other. Rays are
 * cast through screen points, points on those rays are projected back, and the view and projection
 * matrices are worked through by hand to reach the same pixels. The conventions held here are a
 * screen origin at the top left with y downwards, a camera looking along +Z when unrotated, and
 * depth that is positive ahead of it. The last tests cover points behind the camera, changes of
 * screen size and unusable lens settings.
 */
using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Cameras;

public class CameraTests
{
    private static Camera MakeCamera(Runtime rt, Vector3 position, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        var obj = rt.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.Euler(euler);
        var cam = obj.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(45f, 30f, 0f, false)]
    [InlineData(60f, -120f, 10f, false)]
    [InlineData(45f, 30f, 0f, true)]
    public void The_ray_through_the_screen_centre_runs_along_the_camera_forward(float pitch, float yaw, float roll, bool ortho)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, new Vector3(3f, 20f, -7f), new Vector3(pitch, yaw, roll), ortho: ortho);

        var ray = cam.ScreenPointToRay(new Vector2(rt.Screen.Width / 2f, rt.Screen.Height / 2f));

        AssertClose(cam.Transform.Forward, ray.Direction);
        // Rays begin on the near plane and not at the camera's position, so distances along a ray
        // are counted from there.
        AssertClose(cam.Transform.Position + cam.Transform.Forward * cam.nearClipPlane, ray.Origin);
    }

    [Fact]
    public void Screen_y_grows_downwards_and_x_to_the_right()
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);

        // Without rotation, the ray through pixel (0, 0) shows both axis directions at once:
        // negative X for left and positive Y for up.
        var topLeft = cam.ScreenPointToRay(Vector2.Zero).Direction;

        Assert.True(topLeft.X < 0f, "left of the screen looks left (-X)");
        Assert.True(topLeft.Y > 0f, "top of the screen looks up (+Y)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > rt.Screen.Width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y < rt.Screen.Height / 2f);
    }

    /// <summary>
    /// Each row holds the field of view, screen width and height, and whether the camera is
    /// orthographic. Landscape and portrait are both present because aspect enters the calculation.
    /// </summary>
    public static TheoryData<float, int, int, bool> Setups => new()
    {
        { 60f, 1280, 720, false },
        { 30f, 1280, 720, false },
        { 90f, 600, 1000, false },
        { 60f, 600, 1000, true },
    };

    /// <summary>
    /// Fractions of the screen, scaled by each setup's size. Corners are included since errors in
    /// aspect or field of view show most at the edges and vanish at the centre.
    /// </summary>
    private static readonly Vector2[] Points =
    {
        new(0f, 0f), new(0.5f, 0.5f), new(1f, 1f), new(0.1f, 0.9f), new(0.77f, 0.23f), new(1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_point_on_a_screen_ray_projects_back_onto_its_screen_point(float fov, int width, int height, bool ortho)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, new Vector3(5f, 12f, -4f), new Vector3(40f, 25f, 0f), fov, ortho);
        // Resizing after the camera exists makes sure that it reads the current screen size and
        // not one remembered at creation.
        rt.Screen.Resize(width, height);

        foreach (var uv in Points)
        {
            var p = new Vector2(uv.X * width, uv.Y * height);
            var world = cam.ScreenPointToRay(p).GetPoint(10f);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(p, new Vector2(back.X, back.Y)) < 0.01f, $"{p} came back as {back}");
            Assert.True(back.Z > cam.nearClipPlane, "a point ahead of the camera has positive depth");
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_matrices_project_like_WorldToScreenPoint(float fov, int width, int height, bool ortho)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = MakeCamera(rt, new Vector3(-2f, 8f, 1f), new Vector3(35f, -60f, 5f), fov, ortho);
        // System.Numerics treats points as row vectors, so the view comes first and the projection
        // second; the other order would give wrong pixels.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;

        foreach (var uv in Points)
        {
            var p = new Vector2(uv.X * width, uv.Y * height);
            var world = cam.ScreenPointToRay(p).GetPoint(25f);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Maps -1..1 to pixels and flips y, because clip space points up and the screen down.
            // On 1280x720, (0, 0) becomes (640, 360) and y = 1 becomes 0.
            var px = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
            Assert.True(Vector2.Distance(p, px) < 0.05f, $"{p} projected to {px}");
            // Depth after the division runs from 0 to 1, not from -1 to 1.
            Assert.InRange(ndc.Z, 0f, 1f);
            // The Z of a screen point is the distance along the view axis in world units, not the
            // divided depth.
            Assert.Equal(cam.WorldToScreenPoint(world).Z, Vector3.Transform(world, cam.ViewMatrix).Z, 3);
        }
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var rt = new Runtime();
        // A pitch of 90 looks straight down from height 10, so a point at height 20 is behind and
        // one at 0 is ahead.
        var cam = MakeCamera(rt, new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));

        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 20f, 0f)).Z < 0f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, 0f)).Z > 0f);
        // This point is level with the camera, at depth zero, where a plain perspective division
        // would give infinity or NaN.
        var inPlane = cam.WorldToScreenPoint(new Vector3(1f, 10f, 0f));
        Assert.True(float.IsFinite(inPlane.X) && float.IsFinite(inPlane.Y));
    }

    [Fact]
    public void Aspect_follows_the_screen()
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1000, ScreenHeight = 500 });
        var cam = MakeCamera(rt, Vector3.Zero, Vector3.Zero);
        Assert.Equal(2f, cam.Aspect);
        rt.Screen.Height = 1000;
        Assert.Equal(1f, cam.Aspect);
    }

    /// <summary>
    /// The rows hold field of view, orthographic size, near and far: zeros and a negative far
    /// plane, NaN with near and far reversed, an angle beyond 180, and an orthographic view with no
    /// size or depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, false)]
    [InlineData(float.NaN, 5f, -1f, 0f, false)]
    [InlineData(200f, 5f, 0.3f, 1000f, false)]
    [InlineData(60f, 0f, 0f, 0f, true)]
    public void Unsound_designer_values_still_give_finite_rays_projections_and_matrices(float fov, float size, float near, float far, bool ortho)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, new Vector3(0f, 10f, 0f), new Vector3(60f, 0f, 0f), ortho: ortho);
        cam.fieldOfView = fov;
        cam.orthographicSize = size;
        cam.nearClipPlane = near;
        cam.farClipPlane = far;

        var ray = cam.ScreenPointToRay(new Vector2(100f, 600f));
        var screen = cam.WorldToScreenPoint(new Vector3(3f, 0f, 8f));
        var m = cam.ViewMatrix * cam.ProjectionMatrix;

        // Summing lets one check cover all the terms, since a NaN or an infinity in any of them
        // leaves the sum non-finite.
        Assert.True(float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z + ray.Direction.X + ray.Direction.Y + ray.Direction.Z));
        Assert.True(float.IsFinite(screen.X + screen.Y + screen.Z));
        Assert.True(float.IsFinite(m.M11 + m.M22 + m.M33 + m.M43));
    }
}
