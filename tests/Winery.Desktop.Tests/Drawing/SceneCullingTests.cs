using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// Culling the real plants must not change a pixel: what it leaves out lies wholly off screen,
/// and what it keeps goes to the GPU in the same order as without it (the order decides which of
/// two faces at the same depth shows).
/// </summary>
public sealed class SceneCullingTests
{
    private static Runtime Load(string scene)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            ComponentAssemblies = new[] { Winery.Game.GameAssembly.Assembly },
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        rt.LoadSceneNow(Path.Combine(rt.Options.ContentRoot, "scenes", scene));
        rt.Run(90);
        return rt;
    }

    /// <summary>The framed view, or that view moved in towards the floor it looks at by a share of the way.</summary>
    private static CameraView ZoomedIn(Runtime rt, float share)
    {
        var view = Camera.MainOf(rt)!.View;
        float down = -view.Forward.Y;
        var target = view.Position + view.Forward * (view.Position.Y / down);
        return view.WithPose(Vector3.Lerp(view.Position, target, share), view.Rotation);
    }

    /// <summary>
    /// A marking as high as the shadows ties with them in depth: which one shows a pixel then
    /// turns on rounding, and shadows over it break into bright streaks that move with the view.
    /// </summary>
    [Theory]
    [InlineData("plant.json")]
    [InlineData("plant-x10.json")]
    [InlineData("crowded.json")]
    public void What_lies_flat_on_the_floor_stays_below_the_floor_shadows(string scene)
    {
        var rt = Load(scene);
        var list = new DrawList();
        list.Collect(rt);
        int markings = 0;
        foreach (var renderer in rt.Renderers.Renderers)
        {
            if (renderer is not MeshRenderer r || !r.IsVisible) continue;
            var box = DrawList.WorldBox(r);
            // The floor itself, and what stands on it rather than lying flat.
            if (box.Max.Y <= list.FloorY || box.Size.Y > DrawList.FlatHeight || box.Max.Y > list.FloorY + DrawList.CastHeight) continue;
            markings++;
            Assert.True(box.Max.Y < list.FloorY + LitShader.ShadowHeight * 0.9f,
                $"{r.Name} in {scene} rises {box.Max.Y - list.FloorY:F4} above the floor, as high as its shadows ({LitShader.ShadowHeight}).");
        }
        Assert.True(markings >= 4, $"{scene} has {markings} floor markings");
    }

    [Theory]
    [InlineData("plant.json", 0f)]
    [InlineData("plant.json", 0.6f)]
    [InlineData("plant-x10.json", 0f)]
    [InlineData("plant-x10.json", 0.75f)]
    public void What_culling_leaves_out_is_wholly_off_screen_and_what_it_keeps_keeps_its_order(string scene, float zoom)
    {
        var rt = Load(scene);
        var view = ZoomedIn(rt, zoom);
        var all = new DrawList();
        var culled = new DrawList();
        all.Collect(rt);
        culled.Collect(rt, ViewVolume.Of(view));

        Assert.Equal(all.FloorY, culled.FloorY);
        int kept = 0, total = 0;
        for (int b = 0; b < DrawList.BatchCount; b++)
        {
            int slot = DrawList.SlotOf(b);
            var local = slot == DrawList.TopFace
                ? (Min: new Vector3(-0.5f, PrimitiveMeshBuilder.TopFaceHeight, -0.5f), Max: new Vector3(0.5f, PrimitiveMeshBuilder.TopFaceHeight, 0.5f))
                : (PrimitiveMeshes.LocalBounds((PrimitiveMesh)slot).Min, PrimitiveMeshes.LocalBounds((PrimitiveMesh)slot).Max);
            foreach (var pose in Dropped(all[b].Items, all[b].Count, culled[b].Items, culled[b].Count, scene))
                Assert.False(ScreenOracle.AnyOnScreen(view, ScreenOracle.Through(local.Min, local.Max, pose)), $"{scene}: a {DrawList.TextureOf(b)} shape in slot {slot} at {pose.Translation} shows but was culled");
            foreach (var pose in Dropped(all[b].Shadows, all[b].Casters, culled[b].Shadows, culled[b].Casters, scene))
                Assert.False(ScreenOracle.AnyOnScreen(view, ShadowPoints(ScreenOracle.Through(local.Min, local.Max, pose), all.FloorY)), $"{scene}: the shadow of a shape in slot {slot} at {pose.Translation} shows but was culled");
            kept += culled[b].Count;
            total += all[b].Count;
        }
        Assert.Equal(kept, culled.Instances);
        Assert.Equal(total - kept, culled.Culled);
        // Zoomed in on the ten-fold plant, most of it is off screen and is not sent.
        if (scene == "plant-x10.json" && zoom > 0f) Assert.True(kept * 3 < total, $"{kept} of {total} instances drawn");
    }

    /// <summary>The poses of <paramref name="all"/> that <paramref name="kept"/> leaves out; fails when the kept ones are not in the same order.</summary>
    private static List<Matrix4x4> Dropped(Matrix4x4[] all, int allCount, Matrix4x4[] kept, int keptCount, string scene)
    {
        var dropped = new List<Matrix4x4>();
        int k = 0;
        for (int i = 0; i < allCount; i++)
        {
            if (k < keptCount && kept[k] == all[i]) k++;
            else dropped.Add(Unpacked(all[i]));
        }
        Assert.True(k == keptCount, $"{scene}: the kept instances are not a subsequence of all of them in order ({k} of {keptCount} matched)");
        return dropped;
    }

    private static Matrix4x4 Unpacked(Matrix4x4 packed)
    {
        var m = Matrix4x4.Transpose(packed);
        m.M14 = m.M24 = m.M34 = 0f;
        m.M44 = 1f;
        return m;
    }

    /// <summary>Where the lit shader's shadow pass puts each point: down the sun's rays onto the floor.</summary>
    private static IEnumerable<Vector3> ShadowPoints(IEnumerable<Vector3> points, float floorY)
    {
        var sun = LitShader.TowardSun;
        foreach (var p in points)
        {
            float h = MathF.Max(p.Y - floorY, 0f);
            var q = p - sun * (h / sun.Y);
            yield return new Vector3(q.X, floorY + LitShader.ShadowHeight, q.Z);
        }
    }
}
