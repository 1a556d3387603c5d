using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Core;
using Winery.Engine.Particles;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

public sealed class DrawListTests
{
    private static MeshRenderer Shape(Runtime rt, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var o = rt.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    private static Runtime Plant(out MeshRenderer crate)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        Shape(rt, "Floor", PrimitiveMesh.Cube, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), new Material(Color.FromHex("#D9CFC1")));
        Shape(rt, "Aisle", PrimitiveMesh.Plane, new Vector3(0, 0.005f, 0), new Vector3(10, 1, 0.4f), new Material(Color.FromHex("#F2C14E"), "stripes"));
        crate = Shape(rt, "Crate", PrimitiveMesh.Cube, new Vector3(2, 0.4f, 0), new Vector3(0.8f), new Material(Color.FromHex("#A0703C"), "wood"));
        rt.Run(1);
        return rt;
    }

    private static List<(PrimitiveMesh? Mesh, ProceduralTexture Texture, Matrix4x4 Packed)> Instances(DrawList list)
    {
        var all = new List<(PrimitiveMesh?, ProceduralTexture, Matrix4x4)>();
        for (int b = 0; b < DrawList.BatchCount; b++)
        {
            int slot = DrawList.SlotOf(b);
            PrimitiveMesh? mesh = slot == DrawList.TopFace ? null : (PrimitiveMesh)slot;
            for (int i = 0; i < list[b].Count; i++) all.Add((mesh, DrawList.TextureOf(b), list[b].Items[i]));
        }
        return all;
    }

    [Fact]
    public void The_widest_flat_thing_is_the_floor_and_only_what_rises_above_it_casts_a_shadow()
    {
        var rt = Plant(out _);
        var list = new DrawList();
        list.Collect(rt);

        Assert.Equal(0f, list.FloorY, 4);
        var all = Instances(list);
        Assert.Equal(3, all.Count);
        // The packed colour is negative for an instance that casts no shadow.
        var casters = all.Where(x => x.Packed.M41 >= 0f).ToList();
        var caster = Assert.Single(casters);
        Assert.Equal((PrimitiveMesh.Cube, ProceduralTexture.Wood), (caster.Mesh, caster.Texture));
        Assert.Equal(2f, caster.Packed.M14, 4);
        Assert.Contains(all, x => x.Mesh == PrimitiveMesh.Plane && x.Texture == ProceduralTexture.Stripes);
        Assert.Equal(1, list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood)].Casters);
    }

    [Fact]
    public void Hidden_renderers_are_not_drawn_and_come_back_when_shown()
    {
        var rt = Plant(out var crate);
        var list = new DrawList();
        crate.SceneObject.SetActive(false);
        list.Collect(rt);
        Assert.Equal(2, list.Instances);
        crate.SceneObject.SetActive(true);
        crate.Enabled = false;
        list.Collect(rt);
        Assert.Equal(2, list.Instances);
        crate.Enabled = true;
        list.Collect(rt);
        Assert.Equal(3, list.Instances);
    }

    [Fact]
    public void A_second_material_paints_the_top_face_with_its_own_texture_and_scrolling_offset()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var belt = new Material(Color.FromHex("#3B3F45"), "belt") { textureOffset = new Vector2(2.25f, 0), textureScale = new Vector2(8, 1) };
        Shape(rt, "Conveyor", PrimitiveMesh.Cube, new Vector3(0, 0.7f, 0), new Vector3(9, 0.12f, 1.1f), new Material(Color.FromHex("#6C737A")), belt);
        rt.Run(1);
        var list = new DrawList();
        list.Collect(rt);

        var top = list[DrawList.BatchOf(DrawList.TopFace, ProceduralTexture.Belt)];
        Assert.Equal(1, top.Count);
        Assert.Equal(0, top.Casters);
        Assert.Equal(0.25f, top.Items[0].M42, 4);
        Assert.Equal(new Vector2(8, 1), InstancePacking.UnpackTiling(top.Items[0].M44));
        Assert.Equal(1, list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.None)].Count);
    }

    [Fact]
    public void Live_particles_are_drawn_as_small_spheres()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var fx = rt.CreateObject("Burst").AddComponent<ParticleEffect>();
        fx.burstCount = 12;
        fx.startLifetime = 5f;
        fx.startSize = 0.2f;
        fx.startColor = Color.FromHex("#F2C14E");
        fx.endColor = Color.FromHex("#F2C14E");
        rt.Run(3);
        var list = new DrawList();
        list.Collect(rt);

        Assert.True(fx.ParticleCount > 0, "the effect emitted nothing");
        var spheres = list[DrawList.BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None)];
        Assert.Equal(fx.ParticleCount, spheres.Count);
        Assert.Equal(0, spheres.Casters);
    }

    [Fact]
    public void A_steady_frame_of_collecting_allocates_nothing()
    {
        var rt = Plant(out _);
        for (int i = 0; i < 200; i++)
            Shape(rt, $"Item{i}", (PrimitiveMesh)(i % 7), new Vector3(i % 10, 0.5f, i / 10), Vector3.One * 0.3f, new Material(Color.White, Material.TextureNames[i % 5]));
        rt.Run(1);
        var list = new DrawList();
        list.Collect(rt);
        list.Collect(rt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) list.Collect(rt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
