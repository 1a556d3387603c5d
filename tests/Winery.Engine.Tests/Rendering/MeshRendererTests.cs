/*
 * Checks MeshRenderer: when it copies its materials, how it reports texture names, the world
 * bounds it computes, and when the runtime's registry lists it for drawing. Most tests get a
 * runtime with a log sink from NewRuntime and attach renderers with Add; the last theory loads
 * JSON instead. The rule behind the material tests is that renderers show shared instances until
 * Material or Materials is read, which gives that renderer copies of its own. Because a mere read
 * has this effect, the order of reads and assertions matters.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Rendering;

namespace Winery.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static readonly Color Wood = Color.FromHex("#A0703C");

    /// <summary>
    /// RethrowFailures is on so that a failure inside the runtime reaches the test, while the sink
    /// collects what is only logged. Both are returned because the runtime alone gives the test no
    /// handle on the log.
    /// </summary>
    private static (Runtime rt, MemoryLogSink log) NewRuntime()
    {
        var log = new MemoryLogSink();
        return (new Runtime(new RuntimeOptions { RethrowFailures = true, LogSinks = new[] { log } }), log);
    }

    /// <summary>
    /// The materials are set before the component joins its object, so they are in place when it is
    /// attached. The object takes the mesh's name, which is how a test can look for 'Cube' in a log
    /// line. Without material arguments the list is empty.
    /// </summary>
    private static MeshRenderer Add(Runtime rt, PrimitiveMesh mesh, params Material[] materials)
    {
        var r = new MeshRenderer { mesh = mesh, SharedMaterials = materials };
        rt.CreateObject(mesh.ToString()).AddComponent(r);
        return r;
    }

    [Fact]
    public void Materials_are_copied_on_first_use_and_the_copy_changes_alone()
    {
        var (rt, _) = NewRuntime();
        var shared = new Material(Wood, "wood");
        var a = Add(rt, PrimitiveMesh.Cube, shared);
        var b = Add(rt, PrimitiveMesh.Cube, shared);

        // This read makes the copy. The writes below go to it, and later reads must return the
        // same instance, or changes made through one read would be lost on the next.
        var own = a.Material;
        own.color = Color.White;
        own.textureOffset = new Vector2(0.25f, 0f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.Same(own, a.SharedMaterial); // the renderer shows its copy from now on
        Assert.Equal(Wood, shared.color);
        Assert.Equal(Vector2.Zero, shared.textureOffset);
        Assert.Same(shared, b.SharedMaterial);
        // The second renderer has been read only through SharedMaterial, which here hands out the
        // shared instance and makes no copy.
        Assert.False(b.HasOwnMaterials);
        Assert.Equal(ProceduralTexture.Wood, own.Texture);
    }

    [Fact]
    public void Setting_shared_materials_drops_the_copies()
    {
        var (rt, _) = NewRuntime();
        var a = Add(rt, PrimitiveMesh.Cube, new Material(Wood));
        // The value is thrown away; reading the property is what makes the copies that the
        // assignment below has to drop.
        _ = a.Materials;
        var steel = new Material(Color.FromHex("#9AA5AE"));

        a.SharedMaterials = new[] { steel };

        Assert.False(a.HasOwnMaterials);
        Assert.Same(steel, a.SharedMaterial);
        // Reading Material after the assignment copies again, this time from the new shared
        // material.
        Assert.NotSame(steel, a.Material);
    }

    [Fact]
    public void A_renderer_without_materials_makes_one_on_first_use()
    {
        var (rt, _) = NewRuntime();
        var a = Add(rt, PrimitiveMesh.Sphere);

        // Must come before Material is read: SharedMaterial only looks and returns null for an
        // empty list, whereas Material adds a white one that stays in the list.
        Assert.Null(a.SharedMaterial);
        Assert.Equal(Color.White, a.Material.color);
        Assert.Single(a.Materials);
    }

    [Fact]
    public void An_unknown_texture_name_is_reported_naming_object_and_field_and_drawn_untextured()
    {
        var (rt, log) = NewRuntime();
        // Only the second material has an unknown name, so the single error must point at index 1.
        // The first has no texture name and must not be reported.
        var a = Add(rt, PrimitiveMesh.Cube, new Material(Wood), new Material(Wood, "../../etc/passwd"));

        // The error is in the log as soon as Add returns, with no step run, and it does not throw
        // even though RethrowFailures is on.
        var error = Assert.Single(log.Errors);
        Assert.Contains("'Cube'", error, StringComparison.Ordinal);
        Assert.Contains("materials[1].texture", error, StringComparison.Ordinal);
        Assert.Equal(ProceduralTexture.None, a.SharedMaterials[1].Texture);
    }

    [Fact]
    public void A_texture_set_in_code_is_stored_under_the_name_the_data_spells()
    {
        var m = new Material();
        foreach (var texture in Enum.GetValues<ProceduralTexture>())
        {
            m.Texture = texture;
            Assert.Equal(texture, m.Texture);
            // Round trip for each enum value: the setter stores a name, and parsing that name must
            // give the same value back. A texture whose stored name the parser does not know fails
            // here.
            Assert.True(Material.TryParseTexture(m.TextureName, out var parsed) && parsed == texture, m.TextureName);
        }
        // Holds the name left by the last value of the loop, to show that a refused value leaves
        // the material as it was.
        var before = m.TextureName;
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Texture = (ProceduralTexture)99);
        Assert.Equal(before, m.TextureName);
    }

    /// <summary>
    /// Sizes are those of the axis-aligned box after scaling and then turning. A unit cube turned
    /// 45 degrees about y reaches 0.5 × cos 45° + 0.5 × sin 45° ≈ 0.707 in x and z, so it measures
    /// √2 there. A turn of 90 degrees swaps x and z, making (2, 4, 3) into (3, 4, 2). The
    /// cylinder's scaled height of 2 tips from y into z, and a plane has no height whatever its
    /// scale.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // mesh, position, euler degrees, scale, expected centre, expected size
        { PrimitiveMesh.Cube, Vector3.Zero, Vector3.Zero, new Vector3(2f, 4f, 3f), Vector3.Zero, new Vector3(2f, 4f, 3f) },
        { PrimitiveMesh.Cube, new Vector3(5f, 1f, -2f), new Vector3(0f, 45f, 0f), Vector3.One, new Vector3(5f, 1f, -2f), new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)) },
        { PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0f, 90f, 0f), new Vector3(2f, 4f, 3f), Vector3.Zero, new Vector3(3f, 4f, 2f) },
        { PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(1f, 2f, 1f), Vector3.Zero, new Vector3(1f, 1f, 2f) },
        { PrimitiveMesh.Plane, Vector3.UnitY, Vector3.Zero, new Vector3(10f, 1f, 10f), Vector3.UnitY, new Vector3(10f, 0f, 10f) },
        { PrimitiveMesh.Capsule, Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.Zero, new Vector3(0.5f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_position_rotation_and_scale(PrimitiveMesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Vector3 center, Vector3 size)
    {
        var (rt, _) = NewRuntime();
        var r = Add(rt, mesh);
        r.Transform.Position = position;
        r.Transform.EulerAngles = euler;
        r.Transform.LocalScale = scale;

        // Read straight after the transform changes with no step between, so the bounds must
        // reflect the current pose.
        var b = r.WorldBounds;

        AssertNear(center, b.Center);
        AssertNear(size, b.Size);
    }

    [Fact]
    public void World_bounds_include_the_parents_transform()
    {
        var (rt, _) = NewRuntime();
        var parent = rt.CreateObject("model");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = rt.CreateObject("part", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var r = child.AddComponent<MeshRenderer>();

        // The parent's scale acts on the child's offset as well as its size: y = 1 × 2 = 2, x
        // stays at the parent's 10, and a mesh of size 1 becomes 2 on each axis.
        AssertNear(new Vector3(10f, 2f, 0f), r.WorldBounds.Center);
        AssertNear(new Vector3(2f), r.WorldBounds.Size);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        var (rt, _) = NewRuntime();
        var a = Add(rt, PrimitiveMesh.Cube);
        var b = Add(rt, PrimitiveMesh.Sphere);
        var registry = rt.Renderers;
        Assert.Equal(new Renderer[] { a, b }, registry.Renderers);

        // Two ways off the list: disabling the component and deactivating its object. Enabling the
        // first again brings back that one alone, since the second's object is still inactive.
        a.Enabled = false;
        b.SceneObject.SetActive(false);

        Assert.Empty(registry.Renderers);
        Assert.False(a.IsVisible);
        a.Enabled = true;
        Assert.Equal(new Renderer[] { a }, registry.Renderers);
    }

    [Fact]
    public void A_clone_gets_its_own_copy_of_the_templates_materials()
    {
        var (rt, _) = NewRuntime();
        var template = Add(rt, PrimitiveMesh.Cube, new Material(Wood, "wood") { textureOffset = new Vector2(0.5f, 0f) });

        var clone = rt.Clone(template);
        // On a clone, SharedMaterial hands out a copy of the clone's own, so this write does not
        // reach the template. The offset and texture name below show that the copy carries the
        // other fields too.
        clone.SharedMaterial!.color = Color.White;

        Assert.Equal(Wood, template.SharedMaterial!.color);
        Assert.Equal(new Vector2(0.5f, 0f), clone.SharedMaterial.textureOffset);
        Assert.Equal("wood", clone.SharedMaterial.TextureName);
    }

    [Fact]
    public void Clones_show_their_templates_materials_until_something_could_change_them()
    {
        var (rt, _) = NewRuntime();
        var belt = new Material(Color.FromHex("#3B3F45"), "belt");
        var template = Add(rt, PrimitiveMesh.Cube, new Material(Wood, "wood"), belt);
        var a = rt.Clone(template);
        var b = rt.Clone(template);

        // Drawing reads the shared list: the very instances, nothing made for each item.
        Assert.Same(template.SharedMaterials[0], a.SharedMaterials[0]);
        Assert.Same(belt, b.SharedMaterials[1]);
        Assert.False(a.HasOwnMaterials);

        // Reading Materials copies the whole list at once; the Material read on the next line
        // returns the first of those copies, so both changes end up in one list.
        a.Materials[1].textureOffset = new Vector2(0.5f, 0f);
        a.Material.color = Color.White;

        Assert.True(a.HasOwnMaterials);
        Assert.Equal((Color.White, new Vector2(0.5f, 0f)), (a.SharedMaterials[0].color, a.SharedMaterials[1].textureOffset));
        Assert.Equal((Wood, Vector2.Zero), (template.SharedMaterials[0].color, belt.textureOffset));
        // The other clone is inspected through the SharedMaterials list, which makes no copies.
        // The singular SharedMaterial does so on a clone, so it is left until last.
        Assert.Same(belt, b.SharedMaterials[1]);
        Assert.Equal(Wood, b.SharedMaterials[0].color);
        // A clone's single shared material is its own to change as well.
        b.SharedMaterial!.color = Color.White;
        Assert.Equal(Wood, template.SharedMaterial!.color);
    }

    [Fact]
    public void A_clone_of_a_renderer_with_its_own_copies_starts_from_how_they_look_and_does_not_follow_them()
    {
        var (rt, _) = NewRuntime();
        var source = Add(rt, PrimitiveMesh.Cube, new Material(Wood, "belt"));
        // Reading Material gives the source its own copy, with an offset of 0.25 that the original
        // shared material does not have.
        source.Material.textureOffset = new Vector2(0.25f, 0f);

        var clone = rt.Clone(source);
        // Changes the source's copy in place after cloning. Had the clone kept that instance, it
        // would now show 0.75 instead of 0.25.
        source.Material.textureOffset = new Vector2(0.75f, 0f);

        Assert.Equal(0.25f, clone.SharedMaterials[0].textureOffset.X);
        Assert.Equal(0.25f, clone.Material.textureOffset.X);
        Assert.NotSame(source.Material, clone.Material);
    }

    /// <summary>
    /// Each row is a JSON field and the number of materials that should remain. Null entries are
    /// dropped, not kept as gaps: three entries with two nulls leave 1.
    /// </summary>
    public static TheoryData<string, int> MaterialLists => new()
    {
        { "", 0 },
        { "\"materials\": []", 0 },
        { "\"materials\": [ null, { \"color\": \"#A0703C\" }, null ]", 1 },
        { "\"materials\": [ { \"color\": \"#A0703C\" }, { \"texture\": \"belt\" } ]", 2 },
    };

    [Theory]
    [MemberData(nameof(MaterialLists))]
    public void Materials_left_out_or_with_gaps_in_the_data_read_as_a_list_without_gaps_on_the_renderer_and_its_clones(string field, int count)
    {
        using var fx = new Data.LoaderFixture(registerTestTypes: false);
        fx.Load($$"""{ "objects": [ { "id": "crate", "components": [ { "type": "MeshRenderer", "fields": { {{field}} } } ] } ] }""");
        var loaded = fx.Runtime.Scene.Roots[0].GetComponent<MeshRenderer>()!;
        var clone = fx.Runtime.Clone(loaded);

        foreach (var r in new[] { loaded, clone })
        {
            Assert.Equal(count, r.SharedMaterials.Count);
            Assert.All(r.SharedMaterials, m => Assert.NotNull(m));
        }
        // Asking for the first material makes one when there is none.
        Assert.NotNull(clone.Material);
        // An empty list has grown to one because Material was read just above; a list of 2 stays
        // at 2.
        Assert.Equal(Math.Max(1, count), clone.Materials.Count);
    }

    /// <summary>
    /// Compares by distance because rotated bounds come from rounded trigonometry and miss values
    /// such as √2 by a little. A NaN in the result fails too, since no comparison with it is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
