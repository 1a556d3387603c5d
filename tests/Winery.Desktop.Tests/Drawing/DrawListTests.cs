/*
 * Checks how a DrawList turns a scene into batches of instances, sorted by mesh slot, texture and
 * level of detail. Small scenes are built with Shape and Plant or with particle effects, the
 * runtime is run, and Collect fills the list, optionally with a view volume to cull by and a
 * screen detail to choose coarser meshes by. The tests then read the batches' counts and packed
 * matrices. Most culling and detail tests look through the shared camera Above, whose simple
 * numbers let the expected results be worked out by hand. Two tests also require that repeated
 * collecting allocates nothing.
 */
using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Particles;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

public sealed class DrawListTests
{
    /// <summary>
    /// Creates one object with a mesh renderer. The first material paints the body and a second
    /// one, if given, the top face. Callers run the runtime after adding or moving shapes and
    /// before collecting.
    /// </summary>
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

    /// <summary>
    /// A small scene of three renderers. The floor's top is at -0.05 + 0.1 / 2 = 0, the aisle
    /// marking lies 5 mm above it, and the crate stands on it, reaching from 0 to 0.8. The crate is
    /// handed out for tests that hide or move it.
    /// </summary>
    private static Runtime Plant(out MeshRenderer crate)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        Shape(rt, "Floor", PrimitiveMesh.Cube, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), new Material(Color.FromHex("#D9CFC1")));
        Shape(rt, "Aisle", PrimitiveMesh.Plane, new Vector3(0, 0.005f, 0), new Vector3(10, 1, 0.4f), new Material(Color.FromHex("#F2C14E"), "stripes"));
        crate = Shape(rt, "Crate", PrimitiveMesh.Cube, new Vector3(2, 0.4f, 0), new Vector3(0.8f), new Material(Color.FromHex("#A0703C"), "wood"));
        rt.Run(1);
        return rt;
    }

    /// <summary>
    /// Flattens the batches into one list, taking only the first Count items of each. The top face
    /// slot is not one of the primitive meshes, so it is given as null instead of being cast to a
    /// meaningless value.
    /// </summary>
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

        // The floor is the 20 by 20 cube, and the height found is that of its top, not its centre
        // at -0.05.
        Assert.Equal(0f, list.FloorY, 4);
        var all = Instances(list);
        Assert.Equal(3, all.Count);
        // The packed colour is negative for an instance that casts no shadow.
        var casters = all.Where(x => x.Packed.M41 >= 0f).ToList();
        // Only the crate is left: the floor is the ground itself, and the aisle's 5 mm do not
        // count as rising above it.
        var caster = Assert.Single(casters);
        Assert.Equal((PrimitiveMesh.Cube, ProceduralTexture.Wood), (caster.Mesh, caster.Texture));
        // M14 of a packed matrix holds the instance's world x, here the crate's 2. Other tests use
        // it to tell instances apart.
        Assert.Equal(2f, caster.Packed.M14, 4);
        Assert.Contains(all, x => x.Mesh == PrimitiveMesh.Plane && x.Texture == ProceduralTexture.Stripes);
        Assert.Equal(1, list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood)].Casters);
    }

    /// <summary>
    /// Tries the two ways of hiding on their own: an inactive object, then an active object with
    /// its renderer disabled. The runtime is not run in between, so Collect itself must see each
    /// change. Using one list throughout also shows that the counts start anew with each
    /// collection.
    /// </summary>
    [Fact]
    public void Hidden_renderers_are_not_drawn_and_come_back_when_shown()
    {
        var rt = Plant(out var crate);
        var list = new DrawList();
        crate.SceneObject.SetActive(false);
        list.Collect(rt);
        // The floor and the aisle remain.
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
        // The horizontal offset is given past 2 on purpose, as a belt that has scrolled for a
        // while would have it.
        var belt = new Material(Color.FromHex("#3B3F45"), "belt") { textureOffset = new Vector2(2.25f, 0), textureScale = new Vector2(8, 1) };
        Shape(rt, "Conveyor", PrimitiveMesh.Cube, new Vector3(0, 0.7f, 0), new Vector3(9, 0.12f, 1.1f), new Material(Color.FromHex("#6C737A")), belt);
        rt.Run(1);
        var list = new DrawList();
        list.Collect(rt);

        var top = list[DrawList.BatchOf(DrawList.TopFace, ProceduralTexture.Belt)];
        Assert.Equal(1, top.Count);
        // The top face casts nothing of its own.
        Assert.Equal(0, top.Casters);
        // Only the fraction of the offset is packed: 2.25 becomes 0.25, which looks the same on a
        // repeating texture.
        Assert.Equal(0.25f, top.Items[0].M42, 4);
        Assert.Equal(new Vector2(8, 1), InstancePacking.UnpackTiling(top.Items[0].M44));
        // The cube is still drawn, in its own untextured batch, so the top face is an extra
        // instance and not a replacement.
        Assert.Equal(1, list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.None)].Count);
    }

    [Fact]
    public void Live_particles_are_drawn_as_small_spheres()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var fx = rt.CreateObject("Burst").AddComponent<ParticleEffect>();
        // A lifetime of 5 is meant to keep the burst alive while the scene runs. The checks below
        // use ParticleCount rather than 12, so they do not depend on how many were emitted by
        // then.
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
        // Nothing else in this scene is a sphere, so the batch must hold one instance for each
        // live particle and no more.
        Assert.Equal(fx.ParticleCount, spheres.Count);
        Assert.Equal(0, spheres.Casters);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_of_collecting_allocates_nothing(bool culled)
    {
        var rt = Plant(out _);
        // Twenty rows of ten, cycling through seven meshes and five textures to fill many batches
        // at once. Item 37 gets mesh 2 and texture 2 and stands at x 7, z 3.
        for (int i = 0; i < 200; i++)
            Shape(rt, $"Item{i}", (PrimitiveMesh)(i % 7), new Vector3(i % 10, 0.5f, i / 10), Vector3.One * 0.3f, new Material(Color.White, Material.TextureNames[i % 5]));
        rt.Run(1);
        var list = new DrawList();
        // Over the middle of the rows: some items in view, some only by their shadows, some not at all.
        var view = culled ? ViewVolume.Of(Above.WithPose(new Vector3(5, 20, 10), Above.Rotation)) : ViewVolume.Everything;
        // The first collections may set up storage that later ones reuse; only what comes after
        // them is measured.
        list.Collect(rt, view);
        list.Collect(rt, view);

        // Twenty collections are measured together, and even one small allocation in any of them
        // would make the result differ from zero.
        Assert.Equal(0, Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 20; i++) list.Collect(rt, view);
        }));
        // Works both ways: the narrowed view must leave something out, and the view of everything
        // must leave out nothing.
        Assert.Equal(culled, list.Culled > 0);
    }

    /// <summary>
    /// With a screen to judge by, every round thing is still drawn exactly once, with its shadow,
    /// only from a coarser mesh when it is small on screen; the rest keep their batches and order.
    /// </summary>
    [Fact]
    public void A_small_round_thing_moves_to_a_coarser_batch_and_nothing_else_changes()
    {
        var rt = Plant(out _);
        // The barrel is the counterexample: round like the grapes, but large enough on screen to
        // keep its full mesh.
        var near = Shape(rt, "Barrel", PrimitiveMesh.Cylinder, new Vector3(-2, 0.6f, 1), new Vector3(1.2f), new Material(Color.FromHex("#8A5A3B")));
        var grapes = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
            grapes.Add(Shape(rt, $"Grape{i}", PrimitiveMesh.Sphere, new Vector3(i * 0.3f, 0.9f, -2), new Vector3(0.03f), new Material(Color.FromHex("#6B2E5F"))));
        rt.Run(1);
        var view = Above.WithPose(new Vector3(0, 20, 0), Above.Rotation);
        var worldToClip = view.ViewMatrix * view.ProjectionMatrix;
        // Both lists see the same scene through the same volume; only the second is told the
        // screen size, so differences between them come from the choice of detail alone.
        var plain = new DrawList();
        var detailed = new DrawList();
        plain.Collect(rt, ViewVolume.Of(worldToClip));
        detailed.Collect(rt, ViewVolume.Of(worldToClip), ScreenDetail.Of(worldToClip, view.ScreenWidth, view.ScreenHeight));

        Assert.Equal(plain.Instances, detailed.Instances);
        // For each mesh slot and texture, the instances at all levels of detail together must be
        // those of the single batch in the plain list. This catches an instance lost, drawn twice
        // or put in the wrong slot.
        for (int slot = 0; slot < DrawList.SlotCount; slot++)
            for (int t = 0; t < DrawList.TextureCount; t++)
            {
                var texture = (ProceduralTexture)t;
                var all = plain[DrawList.BatchOf(slot, texture)];
                var lit = new List<Matrix4x4>();
                var shadows = new List<Matrix4x4>();
                for (int d = 0; d < DrawList.DetailCount; d++)
                {
                    var batch = detailed[DrawList.BatchOf(slot, texture, (MeshDetail)d)];
                    lit.AddRange(batch.Items.Take(batch.Count));
                    shadows.AddRange(batch.Shadows.Take(batch.Casters));
                }
                // Splitting by detail changes the order across batches, so both sides are sorted
                // by the same two matrix entries before they are compared.
                Assert.Equal(all.Items.Take(all.Count).OrderBy(m => m.M14).ThenBy(m => m.M34), lit.OrderBy(m => m.M14).ThenBy(m => m.M34));
                Assert.Equal(all.Shadows.Take(all.Casters).OrderBy(m => m.M14).ThenBy(m => m.M34), shadows.OrderBy(m => m.M14).ThenBy(m => m.M34));
            }
        // The view shows 10 m in 720 pixels: 3 cm grapes are two pixels across, the barrel 86.
        var tiny = detailed[DrawList.BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None, MeshDetail.Tiny)];
        // Each grape is drawn and also casts its shadow from the coarsest batch: 0.03 m at 72
        // pixels a metre is about 2 pixels.
        Assert.Equal((grapes.Count, grapes.Count), (tiny.Count, tiny.Casters));
        Assert.True(Holds(detailed[DrawList.BatchOf((int)PrimitiveMesh.Cylinder, ProceduralTexture.None)], near.Transform.Position.X, shadows: false));
        // A cube has no round outline to simplify, so the crate does not move to a coarser batch.
        Assert.Equal(0, detailed[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood, MeshDetail.Tiny)].Count);

        // The volume and detail are worked out before measuring, so that only the collecting is
        // counted.
        var detail = ScreenDetail.Of(worldToClip, view.ScreenWidth, view.ScreenHeight);
        var volume = ViewVolume.Of(worldToClip);
        Assert.Equal(0, Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 20; i++) detailed.Collect(rt, volume, detail);
        }));
    }

    // Straight down from 20 m up over the origin, +z at the top of the screen: x ±8.89, z ±5.
    private static readonly CameraView Above = new(new Vector3(0, 20, 0), MathUtil.Euler(90f, 0f, 0f), 60f, 0.3f, 100f, true, 5f, 1280, 720);

    /// <summary>
    /// Tells whether a batch holds an instance at the given world x, among its shadow casters or
    /// its lit instances. Only x is compared, within 0.0001, so the things sharing a batch must
    /// stand at different x. Reading stops at the matching count, since entries beyond it are not
    /// part of the batch.
    /// </summary>
    private static bool Holds(InstanceBatch batch, float x, bool shadows)
    {
        var items = shadows ? batch.Shadows : batch.Items;
        for (int i = 0; i < (shadows ? batch.Casters : batch.Count); i++)
            if (MathF.Abs(items[i].M14 - x) < 1e-4f) return true;
        return false;
    }

    /// <summary>
    /// The sun's rays run towards +x (and +z), so a caster left of the view throws its shadow into
    /// it, and one right of the view throws it further away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f, true, true)]
    [InlineData(20f, 0f, 0.8f, false, false)]
    [InlineData(0f, -6f, 0.8f, false, false)]
    [InlineData(9.2f, 0f, 0.8f, true, true)]     // partly in view, by its side
    [InlineData(0f, 5.3f, 0.8f, true, true)]     // partly in view, by its far end
    [InlineData(-9.5f, 0f, 0.8f, false, true)]   // just off the left edge, its shadow in view
    [InlineData(-11f, 0f, 8f, false, true)]      // a tall pole off the left edge throws a long shadow in
    [InlineData(11f, 0f, 8f, false, false)]      // the same off the right edge throws it away
    public void Only_what_the_view_sees_is_drawn_and_only_shadows_that_fall_in_it_are_cast(float x, float z, float height, bool drawn, bool casts)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        // The floor is larger than the view and lies under all of it, so it is drawn in every
        // case. Being untextured, it goes to another batch than the crate and cannot be mistaken
        // for it at x 0.
        Shape(rt, "Floor", PrimitiveMesh.Cube, new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60), new Material(Color.FromHex("#D9CFC1")));
        // Half the height as centre puts the crate on the floor. It is 0.8 wide, so at x 9.2 its
        // near side is at 8.8, just inside the edge at 8.89, and at x -9.5 its near side is at
        // -9.1, just outside.
        Shape(rt, "Crate", PrimitiveMesh.Cube, new Vector3(x, height / 2, z), new Vector3(0.8f, height, 0.8f), new Material(Color.FromHex("#A0703C"), "wood"));
        rt.Run(1);
        var list = new DrawList();
        list.Collect(rt, ViewVolume.Of(Above));

        var wood = list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood)];
        Assert.Equal(drawn, Holds(wood, x, shadows: false));
        // A caster can be in the shadow array without being among the lit items, so the two are
        // looked up separately.
        Assert.Equal(casts, Holds(wood, x, shadows: true));
        // One for the floor, and one more if the crate is drawn.
        Assert.Equal(drawn ? 2 : 1, list.Instances);
        // Out of view is judged by the object itself: a crate whose shadow alone is in view still
        // counts as culled.
        Assert.Equal(drawn ? 0 : 1, list.Culled);
    }

    [Fact]
    public void What_moves_into_the_view_is_drawn_and_what_leaves_it_is_not()
    {
        var rt = Plant(out var crate);
        var list = new DrawList();
        var view = ViewVolume.Of(Above);
        // Both things start far to the right: the belt reaches from x 25.5 to 34.5 and the crate
        // is at 30, while the view ends at 8.89. Their shadows run further right, so they do not
        // fall in it either.
        var belt = Shape(rt, "Belt", PrimitiveMesh.Cube, new Vector3(30, 0.7f, 0), new Vector3(9, 0.12f, 1.1f), new Material(Color.FromHex("#6C737A")), new Material(Color.FromHex("#3B3F45"), "belt"));
        crate.Transform.LocalPosition = new Vector3(30, 0.4f, 0);
        rt.Run(1);
        list.Collect(rt, view);
        // These two batches are fetched once and read again after later collections. The list
        // refills the same batch objects, so the counts seen through them change with each
        // Collect.
        var wood = list[DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood)];
        var top = list[DrawList.BatchOf(DrawList.TopFace, ProceduralTexture.Belt)];
        Assert.Equal((0, 0, 0), (wood.Count, wood.Casters, top.Count));

        crate.Transform.LocalPosition = new Vector3(3, 0.4f, 0);
        // Half its length of 9 brings the belt's right end to -7.5, past the view's left edge at
        // -8.89, although its centre is well outside.
        belt.Transform.LocalPosition = new Vector3(-12, 0.7f, 0);
        rt.Run(1);
        list.Collect(rt, view);
        Assert.Equal((1, 1), (wood.Count, wood.Casters));
        Assert.Equal(3f, wood.Items[0].M14, 4);
        // The belt's frame reaches in from the left edge, and the belt on its top comes with it.
        Assert.Equal(1, top.Count);

        // Now the shadow does run towards the view, but a crate 0.8 high throws it far too short
        // to cross the 20 m between.
        crate.Transform.LocalPosition = new Vector3(-30, 0.4f, 0);
        rt.Run(1);
        list.Collect(rt, view);
        Assert.Equal((0, 0), (wood.Count, wood.Casters));
    }

    /// <summary>Specks far off are drawn from a coarser sphere, as small round things are; a close burst keeps the full one.</summary>
    [Fact]
    public void Particles_small_on_screen_are_drawn_coarser()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        // Makes a burst whose particles have no starting speed, so that they stay about where the
        // effect stands and their distance and size on screen are known.
        ParticleEffect Burst(Vector3 at, float size)
        {
            var o = rt.CreateObject("Burst");
            o.Transform.LocalPosition = at;
            var fx = o.AddComponent<ParticleEffect>();
            fx.burstCount = 12;
            fx.startLifetime = 5f;
            fx.startSize = size;
            fx.startSpeed = 0f;
            return fx;
        }
        // The view shows 10 m in 720 pixels: 3 cm specks are two pixels across, 3 m puffs over 200.
        var specks = Burst(new Vector3(-3, 1, 0), 0.03f);
        var puffs = Burst(new Vector3(3, 1, 0), 3f);
        rt.Run(3);
        var view = Above.WithPose(new Vector3(0, 20, 0), Above.Rotation);
        var worldToClip = view.ViewMatrix * view.ProjectionMatrix;
        var list = new DrawList();
        list.Collect(rt, ViewVolume.Of(worldToClip), ScreenDetail.Of(worldToClip, view.ScreenWidth, view.ScreenHeight));

        // The two bursts share mesh and texture and differ only in detail, so they must end up in
        // separate batches.
        var full = list[DrawList.BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None)];
        var tiny = list[DrawList.BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None, MeshDetail.Tiny)];
        Assert.True(specks.ParticleCount > 0 && puffs.ParticleCount > 0, "the effects emitted nothing");
        // All the specks are in the coarsest batch, and being coarser does not turn them into
        // shadow casters.
        Assert.Equal((specks.ParticleCount, 0), (tiny.Count, tiny.Casters));
        Assert.Equal(puffs.ParticleCount, full.Count);
        // There is no floor or other shape in the scene, so the particles alone make up the total.
        Assert.Equal(specks.ParticleCount + puffs.ParticleCount, list.Instances);
    }

    [Fact]
    public void Particles_out_of_view_are_not_drawn()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        ParticleEffect Burst(Vector3 at)
        {
            var o = rt.CreateObject("Burst");
            o.Transform.LocalPosition = at;
            var fx = o.AddComponent<ParticleEffect>();
            fx.burstCount = 12;
            fx.startLifetime = 5f;
            fx.startSize = 0.2f;
            fx.startSpeed = 0f;
            return fx;
        }
        // One burst is in the middle of the view and the other at x 40, far beyond its edge at
        // 8.89.
        var seen = Burst(new Vector3(0, 1, 0));
        var away = Burst(new Vector3(40, 1, 0));
        rt.Run(3);
        var list = new DrawList();
        list.Collect(rt, ViewVolume.Of(Above));

        // Guards the last check, which would also hold at zero if the distant effect had emitted
        // nothing.
        Assert.True(away.ParticleCount > 0, "the effect emitted nothing");
        Assert.Equal(seen.ParticleCount, list[DrawList.BatchOf((int)PrimitiveMesh.Sphere, ProceduralTexture.None)].Count);
        // Culling counts each particle, not the effect as one thing.
        Assert.Equal(away.ParticleCount, list.Culled);
    }
}
