using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// Level of detail must never be coarser than a player could see: the size it judges a shape by
/// is checked against the camera's own projection of the shape's round outline.
/// </summary>
public sealed class ScreenDetailTests
{
    // Looking down at the floor at an angle, as the game's cameras do.
    private static CameraView Camera(bool orthographic, int width = 1280, int height = 720) =>
        new(new Vector3(0f, 12f, -14f), Quaternion.CreateFromYawPitchRoll(0f, 40f * MathF.PI / 180f, 0f), 50f, 0.3f, 200f, orthographic, 9f, width, height);

    private static ScreenDetail DetailOf(in CameraView view) => ScreenDetail.Of(view.ViewMatrix * view.ProjectionMatrix, view.ScreenWidth, view.ScreenHeight);

    /// <summary>The largest distance, in pixels, from the centre's image to the image of a point on a sphere around it.</summary>
    private static float ShownRadius(in CameraView view, Vector3 centre, float radius)
    {
        var c = view.WorldToScreenPoint(centre);
        float most = 0f;
        for (int i = 0; i < 24; i++)
            for (int j = 1; j < 12; j++)
            {
                float yaw = MathF.PI * 2f * i / 24f, pitch = MathF.PI * j / 12f - MathF.PI / 2f;
                var dir = new Vector3(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw));
                var s = view.WorldToScreenPoint(centre + dir * radius);
                most = MathF.Max(most, new Vector2(s.X - c.X, s.Y - c.Y).Length());
            }
        return most;
    }

    /// <summary>World points spread over the screen, from its middle to its corners, near and far.</summary>
    private static IEnumerable<Vector3> AcrossTheScreen(CameraView view)
    {
        foreach (var depth in new[] { 4f, 15f, 60f })
            foreach (var sx in new[] { 0.02f, 0.5f, 0.98f })
                foreach (var sy in new[] { 0.02f, 0.5f, 0.98f })
                    yield return view.ScreenPointToRay(new Vector2(sx * view.ScreenWidth, sy * view.ScreenHeight)).GetPoint(depth);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 720, 1280)]
    [InlineData(true, 1280, 720)]
    public void The_size_it_judges_by_is_the_size_the_camera_shows_and_never_less(bool orthographic, int width, int height)
    {
        var view = Camera(orthographic, width, height);
        var detail = DetailOf(view);
        const float radius = 0.05f;
        foreach (var p in AcrossTheScreen(view))
        {
            float shown = ShownRadius(view, p, radius);
            float judged = detail.PixelsPerUnitAt(p) * radius;
            // A sphere's near side shows a hair larger than its far side; the margin covers that, not a wrong scale.
            Assert.True(judged >= shown * 0.98f, $"at {p}: judged {judged:0.000} px, the camera shows {shown:0.000} px");
            Assert.True(judged <= shown * 1.25f, $"at {p}: judged {judged:0.000} px, the camera shows only {shown:0.000} px");
        }
    }

    public static TheoryData<PrimitiveMesh, Vector3, Vector3> RoundShapes() => new()
    {
        { PrimitiveMesh.Sphere, Vector3.One, Vector3.Zero },
        // A long thin rod lying across the view: its facets are as small as its thickness.
        { PrimitiveMesh.Cylinder, new Vector3(0.1f, 3f, 0.1f), new Vector3(0f, 0f, 90f) },
        { PrimitiveMesh.Cylinder, new Vector3(1f, 0.3f, 1f), Vector3.Zero },
        { PrimitiveMesh.Capsule, new Vector3(1f, 2f, 1f), new Vector3(30f, 0f, 0f) },
        { PrimitiveMesh.Cone, Vector3.One, Vector3.Zero },
        { PrimitiveMesh.Torus, new Vector3(1f, 1f, 1f), new Vector3(90f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void A_shape_gets_coarser_with_distance_only_while_its_outline_strays_by_a_third_of_a_pixel_at_most(PrimitiveMesh mesh, Vector3 scale, Vector3 euler)
    {
        var view = Camera(orthographic: false);
        var detail = DetailOf(view);
        var ray = view.ScreenPointToRay(new Vector2(900f, 200f));
        var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
        var seen = new HashSet<MeshDetail>();
        var last = MeshDetail.Full;
        for (float distance = 2f; distance < 400f; distance *= 1.15f)
        {
            var centre = ray.GetPoint(distance);
            var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            var chosen = detail.For(mesh, pose);
            Assert.True(chosen >= last, $"{mesh} at {distance:0.0}: {chosen} after {last}, finer further away");
            last = chosen;
            seen.Add(chosen);
            if (chosen == MeshDetail.Full) continue;
            float shown = ShownRadius(view, centre, ScreenDetail.RoundRadius(mesh, pose));
            float stray = shown * PrimitiveMeshBuilder.Stray(mesh, chosen);
            Assert.True(stray <= ScreenDetail.MaxStrayPixels * 1.02f, $"{mesh} at {distance:0.0} drawn {chosen}: its outline strays {stray:0.00} px");
        }
        Assert.Contains(MeshDetail.Full, seen);
        Assert.Contains(MeshDetail.Tiny, seen);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cylinder, 0.1f, 3f, 0.05f)]
    [InlineData(PrimitiveMesh.Cone, 2f, 0.5f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 0.2f, 1f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.4f, 2f, 0.5f)]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Plane, 1f, 1f, 0f)]
    public void The_round_radius_is_the_one_the_sides_facet(PrimitiveMesh mesh, float across, float along, float expected)
    {
        var pose = Matrix4x4.CreateScale(across, along, across) * Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateTranslation(5f, 1f, 2f);
        Assert.Equal(expected, ScreenDetail.RoundRadius(mesh, pose), 4);
    }

    [Fact]
    public void Without_a_screen_everything_is_full_and_a_broken_pose_is_too()
    {
        var far = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 0f, 1e6f);
        Assert.Equal(MeshDetail.Full, ScreenDetail.Full.For(PrimitiveMesh.Sphere, far));
        var detail = DetailOf(Camera(orthographic: false));
        var broken = Matrix4x4.CreateScale(float.NaN) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        Assert.Equal(MeshDetail.Full, detail.For(PrimitiveMesh.Sphere, broken));
        // Behind the eye nothing is small.
        Assert.Equal(MeshDetail.Full, detail.For(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 20f, -40f)));
    }
}
