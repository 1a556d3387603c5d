/*
 * Checks CompoundRenderer, which shows several mesh parts from one component, against the same
 * shapes built as child objects with MeshRenderers. Most tests load scene JSON through a
 * LoaderFixture and inspect the component on the first root; one sets Parts from code. Between
 * them they cover part placement and bounds, what clones share, copying of the parts list, and the
 * error lines for bad data. Parts name their material by index into the renderer's list, so that
 * list's length decides which indexes load.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;
using Winery.Engine.Tests.Data;

namespace Winery.Engine.Tests.Rendering;

public class CompoundRendererTests
{
    // A crate's body, a wheel turned on its side and a lid, in two materials.
    private const string Model = """
        { "objects": [ { "id": "cart", "name": "Cart", "position": [1, 0, 2], "rotation": [0, 30, 0], "scale": [1.5, 1, 0.5], "components": [ { "type": "CompoundRenderer", "fields": {
            "materials": [ { "color": "#A0703C", "texture": "wood" }, { "color": "#C9A227" } ],
            "parts": [
              { "mesh": "Cube", "position": [0, 0.15, 0], "scale": [0.6, 0.3, 0.44] },
              { "mesh": "Cylinder", "position": [0.3, 0.1, 0], "rotation": [0, 0, 90], "scale": [0.2, 0.05, 0.2], "material": 1 },
              { "mesh": "Torus", "position": [0, 0.32, 0], "rotation": [10, 20, 30], "material": 1 }
            ] } } ] } ] }
        """;

    /// <summary>
    /// The renderer belongs to the fixture's runtime, so the caller keeps the fixture undisposed
    /// for as long as it uses the result. The cart is the only object in the model, hence root 0.
    /// </summary>
    private static CompoundRenderer Load(LoaderFixture fx)
    {
        fx.Load(Model);
        return fx.Runtime.Scene.Roots[0].GetComponent<CompoundRenderer>()!;
    }

    [Fact]
    public void Parts_stand_where_child_objects_with_mesh_renderers_would_and_bound_what_they_would()
    {
        using var fx = new LoaderFixture(registerTestTypes: false);
        var model = Load(fx);
        var rt = fx.Runtime;
        // The same shapes as child objects of an object in the same pose.
        var twin = rt.CreateObject("Twin");
        twin.Transform.SetLocalPositionAndRotation(model.Transform.LocalPosition, model.Transform.LocalRotation);
        twin.Transform.LocalScale = model.Transform.LocalScale;
        // The angles of the model's parts, repeated by hand because the children are posed from
        // Euler angles. They must stay in the order of the JSON's parts; the first is zero because
        // that part gives no rotation.
        var eulers = new[] { Vector3.Zero, new Vector3(0, 0, 90), new Vector3(10, 20, 30) };
        var children = new List<MeshRenderer>();
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            var child = rt.CreateObject($"Part{i}", twin.Transform);
            child.Transform.SetLocalPositionAndRotation(part.Position, MathUtil.Euler(eulers[i]));
            child.Transform.LocalScale = part.Scale;
            var r = child.AddComponent<MeshRenderer>();
            r.mesh = part.Mesh;
            children.Add(r);
        }
        rt.Run(1);

        var world = model.Transform.LocalToWorld;
        // The matrices are compared without tolerance, so PartToWorld has to give the same floats
        // as the transform hierarchy, not merely close ones. Reordering its multiplications could
        // break this.
        for (int i = 0; i < children.Count; i++)
            Assert.Equal(children[i].Transform.LocalToWorld, CompoundRenderer.PartToWorld(model.Parts[i], world));
        // Folds the children's world boxes into one by taking the lowest and highest corner on
        // each axis. The renderer must match this union of separate boxes exactly, rather than the
        // looser box tested below.
        var union = children.Select(c => c.WorldBounds).Aggregate((a, b) => new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
        Assert.Equal(union, model.WorldBounds);
        // The box of the local box, which drawing culls by, holds them all.
        var loose = PrimitiveMeshes.Transform(model.LocalBounds, world);
        // A component-wise minimum equals loose.Min only if loose.Min is no greater on all three
        // axes, and likewise for the maximum, so the two comparisons together mean that the union
        // lies inside the loose box.
        Assert.True(Vector3.Min(loose.Min, union.Min) == loose.Min && Vector3.Max(loose.Max, union.Max) == loose.Max, $"{loose} does not hold {union}");
        // Left out, a part is a unit shape at the origin in the first material.
        Assert.Equal((PrimitiveMesh.Torus, 1, Vector3.One, 0), (model.Parts[2].Mesh, model.Parts[2].Material, model.Parts[2].Scale, model.Parts[0].Material));
        Assert.Equal(Color.FromHex("#C9A227"), model.MaterialOf(model.Parts[1])!.color);
        Assert.True(model.IsVisible);
        Assert.Contains(model, rt.Renderers.Renderers);
    }

    [Fact]
    public void A_clone_shares_its_templates_parts_and_materials_until_it_changes_a_material()
    {
        using var fx = new LoaderFixture(registerTestTypes: false);
        var template = Load(fx);
        var a = fx.Runtime.Clone(template);
        var b = fx.Runtime.Clone(template);

        // Same rather than Equal: the clones must hold the very list, not one with equal contents.
        Assert.Same(template.Parts, a.Parts);
        Assert.Same(template.SharedMaterials, b.SharedMaterials);
        Assert.Equal(template.LocalBounds, a.LocalBounds);

        // Reading Materials gives this clone its own copies before the colour is written. Index 1
        // is the material of parts 1 and 2, so the change shows through part 2 below, while the
        // template and the other clone keep theirs.
        a.Materials[1].color = Color.White;

        Assert.Equal(Color.White, a.MaterialOf(a.Parts[2])!.color);
        Assert.Equal(Color.FromHex("#C9A227"), template.MaterialOf(template.Parts[2])!.color);
        Assert.Equal(Color.FromHex("#C9A227"), b.MaterialOf(b.Parts[2])!.color);
        Assert.Same(template.Parts, a.Parts);
    }

    [Fact]
    public void Parts_set_in_code_are_copied_and_rebound_and_a_missing_one_is_refused()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var r = rt.CreateObject("Model").AddComponent<CompoundRenderer>();
        var parts = new List<MeshPart> { new(PrimitiveMesh.Sphere, new Vector3(0, 1, 0), Quaternion.Identity, new Vector3(2)) };

        r.Parts = parts;
        // Changes the caller's list after the assignment; the renderer still has one part below,
        // which shows that the setter took a copy.
        parts.Add(new MeshPart());

        Assert.Single(r.Parts);
        // A unit sphere reaches 0.5 from its centre; scaled by 2 it reaches 1, and centred at y =
        // 1 it spans 0 to 2 in y and -1 to 1 in x and z.
        Assert.Equal(new Bounds(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)), r.LocalBounds);
        Assert.Null(r.MaterialOf(r.Parts[0]));
        // The exact type is required here, so a derived ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => r.Parts = new MeshPart[] { null! });
    }

    /// <summary>
    /// Each row pairs the JSON of one part with text the error must contain. The part is placed
    /// second in the list, after a good one, so the paths read parts[1]. With two materials, 2 and
    /// -1 are the nearest indexes outside 0 to 1. The scale row gives only the start of its
    /// message, which is enough for a Contains check.
    /// </summary>
    public static TheoryData<string, string> BadParts => new()
    {
        { """{ "mesh": "Blob" }""", "field 'parts[1].mesh': 'Blob' is not a PrimitiveMesh" },
        { """{ "colour": "#FFFFFF" }""", "field 'parts[1].colour': MeshPart has no field 'colour' (it has mesh, position, rotation, scale, material)." },
        { """{ "scale": [1, 2] }""", "field 'parts[1].scale': " },
        { """{ "material": 2 }""", "field 'parts[1].material': 2 is not one of the renderer's 2 materials (0 to 1)." },
        { """{ "material": -1 }""", "field 'parts[1].material': -1 is not one of the renderer's 2 materials (0 to 1)." },
        { "null", "field 'parts[1]': the part is empty" },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void A_bad_part_in_the_data_names_file_object_component_and_field(string part, string problem)
    {
        using var fx = new LoaderFixture(registerTestTypes: false);
        // With two dollar signs, only double braces insert a value, so the single braces of the
        // JSON stand as they are.
        var e = fx.LoadFails($$"""
            { "objects": [ { "id": "crate", "components": [ { "type": "CompoundRenderer", "fields": {
                "materials": [ { "color": "#A0703C" }, { "color": "#C9A227" } ],
                "parts": [ { "mesh": "Cube" }, {{part}} ] } } ] } ] }
            """);

        // One bad part must give one problem line, without follow-on errors, and that line starts
        // with the file name.
        var line = Assert.Single(e.Problems);
        Assert.StartsWith("test.json:", line, StringComparison.Ordinal);
        Assert.Contains("object 'crate', component 'CompoundRenderer', " + problem, line, StringComparison.Ordinal);
        fx.AssertEmpty();
    }

    /// <summary>
    /// Index 0, the default, is accepted even when the material list is empty, and MaterialOf then
    /// returns null. Any part that names index 1 is refused at load, with wording of its own
    /// instead of an empty range.
    /// </summary>
    [Fact]
    public void Without_materials_only_the_first_is_named_and_its_parts_draw_white()
    {
        using var fx = new LoaderFixture(registerTestTypes: false);
        fx.Load("""{ "objects": [ { "id": "plain", "components": [ { "type": "CompoundRenderer", "fields": { "parts": [ { "mesh": "Cube" } ] } } ] } ] }""");
        var r = fx.Runtime.Scene.Roots[0].GetComponent<CompoundRenderer>()!;
        Assert.Null(r.MaterialOf(r.Parts[0]));

        // A second fixture keeps the failing load apart from the scene already loaded above.
        using var bad = new LoaderFixture(registerTestTypes: false);
        var e = bad.LoadFails("""{ "objects": [ { "id": "plain", "components": [ { "type": "CompoundRenderer", "fields": { "parts": [ { "material": 1 } ] } } ] } ] }""");
        Assert.Contains("field 'parts[0].material': 1 is not a material; the renderer has none", Assert.Single(e.Problems), StringComparison.Ordinal);
    }
}
