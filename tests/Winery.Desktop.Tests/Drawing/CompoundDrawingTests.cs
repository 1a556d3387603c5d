/*
 * Draws the same item model in two forms, once from its compound renderer and once rebuilt as
 * child objects, and requires the two draw lists to match exactly. Scene builds a runtime with a
 * floor, a camera and a holder carrying the model; Draw collects that scene into a new DrawList,
 * with or without a view and a hovering pointer. The main test walks the model across the screen
 * and compares the two lists batch by batch through AssertSame. It also counts the cases it met,
 * so that a walk that shows nothing cannot pass. A last test checks that repeated collecting
 * allocates no memory.
 */
using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// An item's model drawn from one compound renderer must look exactly as it did drawn from a
/// child object with a mesh renderer for each shape: the same instances in the same batches and
/// order, the same shadows, the same brightening under the pointer, the same counts of what is
/// drawn and what is out of view.
/// </summary>
public sealed class CompoundDrawingTests
{
    /// <summary>
    /// Compound clones the loaded template as it is; Children makes one object with a mesh renderer
    /// for each of its parts.
    /// </summary>
    private enum Form { Compound, Children }

    /// <summary>Where the camera looks from: close (round shapes at full detail) or high above (coarser ones).</summary>
    public enum Eye { Close, High }

    /// <summary>
    /// Builds the scene for one form. Everything but the model under the holder is the same for
    /// both, so a difference in the draw lists comes from how the model is drawn.
    /// </summary>
    private static Runtime Scene(string template, Form form, Vector3 at, Eye eye, out Camera camera, out SceneObject holder)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            RethrowFailures = true,
            ComponentAssemblies = new[] { Winery.Game.GameAssembly.Assembly },
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        var floor = rt.CreateObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        floor.Transform.LocalScale = new Vector3(200, 0.1f, 200);
        floor.AddComponent<MeshRenderer>().SharedMaterials = new[] { new Material(Color.FromHex("#D9CFC1")) };
        var eyeObject = rt.CreateObject("Camera");
        eyeObject.Tag = "MainCamera";
        // Both poses look down at about the origin: 4 up and 5 back needs a pitch near 39 degrees,
        // and 40 up and 20 back one near 63.
        eyeObject.Transform.SetLocalPositionAndRotation(eye == Eye.Close ? new Vector3(0, 4, -5) : new Vector3(0, 40, -20), MathUtil.Euler(eye == Eye.Close ? 40 : 65, 0, 0));
        camera = eyeObject.AddComponent<Camera>();
        // A turned, unevenly scaled holder: the parts' world matrices go through a full product.
        holder = rt.CreateObject("Holder");
        holder.Transform.SetLocalPositionAndRotation(at, MathUtil.Euler(0, 35, 0));
        holder.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.1f);
        // The collider belongs to the holder, not the model, so both forms offer the pointer the
        // same target. It spans 0 to 0.7 in the holder's own height, which its scale of 0.9 makes
        // 0 to 0.63 in the world.
        var collider = holder.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.7f, 0.7f, 0.7f);
        collider.center = new Vector3(0, 0.35f, 0);

        // Both forms start from this one loaded model, so the children get the very meshes, poses
        // and materials that the compound renderer holds.
        var model = rt.LoadTemplate("items/" + template).GetComponent<CompoundRenderer>()!;
        if (form == Form.Compound)
        {
            rt.Clone(model.SceneObject, holder.Transform);
        }
        else
        {
            var twin = rt.CreateObject(model.Name, holder.Transform);
            var parts = model.Parts;
            // The children are created in the order of the parts, because the comparison later is
            // by position within each batch and not just by content.
            for (int i = 0; i < parts.Count; i++)
            {
                var child = rt.CreateObject($"Part{i}", twin.Transform);
                child.Transform.SetLocalPositionAndRotation(parts[i].Position, parts[i].Rotation);
                child.Transform.LocalScale = parts[i].Scale;
                var r = child.AddComponent<MeshRenderer>();
                r.mesh = parts[i].Mesh;
                r.SharedMaterials = new[] { model.MaterialOf(parts[i])! };
            }
        }
        rt.Run(1);
        return rt;
    }

    /// <summary>
    /// Each call builds its own runtime and list, so nothing collected for one form or position can
    /// carry over into another.
    /// </summary>
    private static DrawList Draw(string template, Form form, Vector3 at, Eye eye, bool inView, bool hovered)
    {
        var rt = Scene(template, form, at, eye, out var camera, out var holder);
        var list = new DrawList();
        var view = camera.View;
        if (hovered)
        {
            // The point aimed at is 0.35 above the holder's origin, inside the collider's 0.63, so
            // the pointer is on the item when that point is on screen. The highlight is updated
            // before collecting, so that the collected instances can show it.
            var p = view.WorldToScreenPoint(holder.Transform.Position + new Vector3(0, 0.35f, 0));
            list.Highlight.Update(rt, camera, new Vector2(p.X, p.Y));
        }
        // View comes before projection because System.Numerics matrices transform row vectors.
        var worldToClip = view.ViewMatrix * view.ProjectionMatrix;
        if (inView) list.Collect(rt, ViewVolume.Of(worldToClip), ScreenDetail.Of(worldToClip, view.ScreenWidth, view.ScreenHeight));
        else list.Collect(rt);
        return list;
    }

    /// <summary>
    /// Six templates from two distances make twelve cases.
    /// </summary>
    public static TheoryData<string, Eye> Templates()
    {
        var data = new TheoryData<string, Eye>();
        foreach (var name in new[] { "box", "barrel", "bottle", "crate", "empty-crate", "line-holder" })
            foreach (var eye in Enum.GetValues<Eye>())
                data.Add(name, eye);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_draws_from_its_compound_renderer_exactly_as_from_child_objects(string template, Eye eye)
    {
        // Totals over the whole walk. They are checked at the end, because two empty lists would
        // also be equal.
        int drawn = 0, culled = 0, coarser = 0, lit = 0;
        // Across the screen and past its edges: wholly in view, partly, by the shadow only, not at all.
        float reach = eye == Eye.High ? 80f : 14f;
        // Steps of a twentieth of the reach give about 41 positions: 0.7 apart from close by, 4
        // apart from high above, where far more of the floor is in view.
        for (float x = -reach; x <= reach; x += reach / 20f)
        {
            // In view, in view with the pointer on the item, and without a view to cull by.
            // Hovering is tried only together with culling.
            foreach (var (inView, hovered) in new[] { (true, false), (true, true), (false, false) })
            {
                var at = new Vector3(x, 0, eye == Eye.High ? 0 : 1);
                var compound = Draw(template, Form.Compound, at, eye, inView, hovered);
                var children = Draw(template, Form.Children, at, eye, inView, hovered);
                string where = $"{template} at {at}, {(inView ? "in the view" : "everything")}{(hovered ? ", hovered" : "")}";

                Assert.Equal(children.FloorY, compound.FloorY);
                Assert.True(children.Instances == compound.Instances, $"{where}: {compound.Instances} instances, {children.Instances} from children");
                Assert.True(children.Culled == compound.Culled, $"{where}: {compound.Culled} out of view, {children.Culled} from children");
                for (int b = 0; b < DrawList.BatchCount; b++)
                {
                    AssertSame(children[b].Items, children[b].Count, compound[b].Items, compound[b].Count, $"{where}: batch {b}");
                    AssertSame(children[b].Shadows, children[b].Casters, compound[b].Shadows, compound[b].Casters, $"{where}: shadows of batch {b}");
                    // Counts batches that hold something at less than full detail, to show that
                    // the coarser meshes really came into the comparison.
                    if (compound[b].Count > 0 && DrawList.DetailOf(b) != MeshDetail.Full) coarser++;
                }
                drawn += compound.Instances;
                culled += compound.Culled;
                if (hovered && compound.Highlight.Target != null) lit++;
            }
        }
        // The walk above met every case it is there for.
        Assert.True(drawn > 0 && culled > 0 && lit > 0, $"drawn {drawn}, culled {culled}, hovered {lit}");
        // The "or" words belong to the pattern after "is", so the condition on the eye holds for
        // all three names.
        if (eye == Eye.High && template is "barrel" or "bottle" or "crate") Assert.True(coarser > 0, "no round part was drawn coarser from high above");
    }

    /// <summary>
    /// Compares the first entries of two arrays, up to their counts; the arrays may be longer, and
    /// what lies beyond the count is not part of the batch. The counts are compared first so that
    /// the loop cannot overlook an extra instance. Matrices must be equal exactly, without a
    /// tolerance.
    /// </summary>
    private static void AssertSame(Matrix4x4[] expected, int expectedCount, Matrix4x4[] actual, int actualCount, string where)
    {
        Assert.True(expectedCount == actualCount, $"{where}: {actualCount} instances, {expectedCount} from children");
        for (int i = 0; i < expectedCount; i++)
            Assert.True(expected[i] == actual[i], $"{where}, instance {i}: {actual[i]}, from children {expected[i]}");
    }

    [Fact]
    public void A_steady_frame_of_collecting_models_allocates_nothing()
    {
        var rt = Scene("crate", Form.Compound, Vector3.Zero, Eye.Close, out var camera, out _);
        var template = rt.LoadTemplate("items/bottle");
        // A grid of ten columns from x -20 to 16 and ten rows from z 0 to 9: item 37 stands at x
        // 8, z 3. The outer columns are wide enough to leave some items out of the close camera's
        // view.
        for (int i = 0; i < 100; i++) rt.Clone(template, new Vector3(i % 10 * 4 - 20, 0, i / 10), Quaternion.Identity);
        rt.Run(1);
        var list = new DrawList();
        var view = ViewVolume.Of(camera.View);
        // Two collections come before the measured ones, so that storage set up on first use is
        // not counted as a cost of a steady frame.
        list.Collect(rt, view);
        list.Collect(rt, view);

        Assert.Equal(0, Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 20; i++) list.Collect(rt, view);
        }));
        // Without this, a list that had drawn or culled nothing could pass as free of allocations.
        Assert.True(list.Culled > 0 && list.Instances > 0);
    }
}
