/*
 * Checks how DrawList splits a batch into still and moving instances over successive Collect
 * calls. Room builds a small scene, a test changes something in it between collects, and Parts
 * turns the batch's matrix arrays into short strings of x positions to compare. Objects are thus
 * known by their x: -3 is the shelf, 2 the crate. The order of calls matters: what a runtime's
 * first Collect sees counts as still at once, while anything made or changed later must first hold
 * for Stillness.SettleFrames.
 */
using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Core;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// Which instances a frame sorts into the still part of their batch, the part the kept picture of
/// the scene stands for: those there from the first frame that have drawn the same ever since, and
/// any other once it has drawn the same for a while.
/// </summary>
public sealed class StillnessTests
{
    /// <summary>
    /// Shelf and crate are both wood cubes and so share this batch. The floor's material names no
    /// texture, which keeps it out of the compared strings.
    /// </summary>
    private static readonly int CrateBatch = DrawList.BatchOf((int)PrimitiveMesh.Cube, ProceduralTexture.Wood);

    /// <summary>
    /// The tests leave the shelf alone, so it shows that a change to the crate does not unsettle
    /// its neighbour in the batch. Nothing is collected here: the caller's first Collect is the
    /// first frame its list sees of this runtime.
    /// </summary>
    private static (Runtime Rt, MeshRenderer Crate, MeshRenderer Shelf) Room()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        Shape(rt, "Floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), new Material(Color.FromHex("#D9CFC1")));
        var shelf = Shape(rt, "Shelf", new Vector3(-3, 0.5f, 0), new Vector3(2, 1, 0.5f), new Material(Color.FromHex("#A0703C"), "wood"));
        var crate = Shape(rt, "Crate", new Vector3(2, 0.4f, 0), new Vector3(0.8f), new Material(Color.FromHex("#A0703C"), "wood"));
        rt.Run(1);
        return (rt, crate, shelf);
    }

    private static MeshRenderer Shape(Runtime rt, string name, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var o = rt.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    // The x of each wood cube in the still and in the moving part of their lit and shadow lists.
    private static (string Still, string Moving, string StillShadows, string MovingShadows) Parts(DrawList list, int batch)
    {
        var b = list[batch];
        // System.Numerics keeps a translation's x in M41; it is read from M14 here because the
        // stored matrices are transposed. Sorting makes the strings independent of the order
        // within a part.
        static string X(Matrix4x4[] items, int from, int to) => string.Join(" ", items[from..to].Select(m => m.M14).Order());
        // Still instances come first in each array: with StillCount 1 and Count 2, index 0 is
        // still and index 1 moving. The shadow list has its own two counts, so its split is read
        // separately.
        return (X(b.Items, 0, b.StillCount), X(b.Items, b.StillCount, b.Count), X(b.Shadows, 0, b.StillCasters), X(b.Shadows, b.StillCasters, b.Casters));
    }

    /// <summary>
    /// The names select a branch in the test below; "hidden and shown" has no case in its switch
    /// and is handled after the second Collect.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "moved", "recoloured", "scrolled", "hidden and shown" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_that_changes_is_drawn_with_the_moving_things_until_it_settles(string change)
    {
        var (rt, crate, _) = Room();
        var list = new DrawList();
        list.Collect(rt);
        // No settling is needed on the first frame: both cubes are still straight away.
        Assert.Equal(("-3 2", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));

        var was = crate.Transform.LocalPosition;
        switch (change)
        {
            case "moved":
                // The move is along z, so the crate is still listed as "2" and only the part it
                // appears in can differ.
                crate.Transform.LocalPosition = was + new Vector3(0, 0, 0.5f);
                break;
            case "recoloured":
                crate.Material.color = Color.FromHex("#C08850");
                break;
            case "scrolled":
                crate.Material.textureOffset = new Vector2(0.25f, 0);
                break;
        }
        list.Collect(rt);
        if (change == "hidden and shown")
        {
            // Hidden, it is simply not drawn; shown again as it was, it is still as before.
            crate.Enabled = false;
            list.Collect(rt);
            // A hidden crate leaves the batch's still part at once, and one missed frame does not
            // cost it its standing when it returns.
            Assert.Equal("-3", Parts(list, CrateBatch).Still);
            crate.Enabled = true;
            list.Collect(rt);
            Assert.Equal(("-3 2", "-3 2"), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).StillShadows));
            return;
        }
        var parts = Parts(list, CrateBatch);
        // One differing frame is enough to move the crate out of the still part, in the lit and
        // the shadow list alike.
        Assert.Equal(("-3", "2"), (parts.Still, parts.Moving));
        Assert.Equal(("-3", "2"), (parts.StillShadows, parts.MovingShadows));

        // Put back exactly as it was, it is a change again: it moves until it has held as long as anything made in play.
        crate.Transform.LocalPosition = was;
        // Pose, colour and offset are all restored whichever of them was changed; the other two
        // writes repeat the value already there.
        crate.Material.color = Color.FromHex("#A0703C");
        crate.Material.textureOffset = Vector2.Zero;
        // The first pass of this loop draws the restored state, which counts as the change itself.
        // Only SettleFrames - 1 repeats follow it, one too few, so the crate is still moving until
        // the extra Collect below.
        for (int i = 0; i < Stillness.SettleFrames; i++) list.Collect(rt);
        Assert.Equal(("-3", "2"), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
        list.Collect(rt);
        Assert.Equal(("-3 2", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
        Assert.Equal("-3 2", Parts(list, CrateBatch).StillShadows);
    }

    /// <summary>
    /// Stillness goes by values: neither a write to the transform nor a switch to other material
    /// objects counts as a change if the drawn result is equal.
    /// </summary>
    [Fact]
    public void A_pose_or_material_written_again_unchanged_keeps_a_renderer_still()
    {
        var (rt, crate, _) = Room();
        var list = new DrawList();
        list.Collect(rt);
        crate.Transform.LocalPosition = crate.Transform.LocalPosition;
        // Its own copies of the materials, with the very same values.
        _ = crate.Material;
        list.Collect(rt);
        Assert.Equal("-3 2", Parts(list, CrateBatch).Still);
    }

    [Fact]
    public void What_is_made_after_the_first_frame_is_still_once_it_has_drawn_the_same_for_a_while()
    {
        var (rt, _, _) = Room();
        var list = new DrawList();
        list.Collect(rt);
        // Made after the list's first Collect, so it gets no head start and has to settle like a
        // changed renderer.
        var made = Shape(rt, "New crate", new Vector3(5, 0.4f, 0), new Vector3(0.8f), new Material(Color.FromHex("#A0703C"), "wood"));
        rt.Run(1);
        for (int i = 0; i < Stillness.SettleFrames; i++) list.Collect(rt);
        Assert.Equal(("-3 2", "5"), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
        list.Collect(rt);
        Assert.Equal(("-3 2 5", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
        Assert.Equal(4, list.StillRenderers); // the floor, the shelf and both crates

        // A thing that keeps moving never settles.
        for (int i = 0; i < 2 * Stillness.SettleFrames; i++)
        {
            // Each step differs from the frame before, so the wait starts again every time, even
            // over twice the settling length. Moving along z keeps its label at 5.
            made.Transform.LocalPosition += new Vector3(0, 0, 0.01f);
            list.Collect(rt);
        }
        Assert.Equal(("-3 2", "5"), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
    }

    /// <summary>
    /// A compound renderer gives one instance per part. The two parts differ only in height and
    /// size, so both are listed under x 6 and the string shows "6 6".
    /// </summary>
    [Fact]
    public void Each_part_of_a_compound_renderer_is_still_on_its_own()
    {
        var (rt, _, _) = Room();
        var o = rt.CreateObject("Crate of wine");
        o.Transform.LocalPosition = new Vector3(6, 0.4f, 0);
        var model = o.AddComponent<CompoundRenderer>();
        model.SharedMaterials = new[] { new Material(Color.FromHex("#A0703C"), "wood") };
        model.Parts = new[]
        {
            new MeshPart(PrimitiveMesh.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f)),
            new MeshPart(PrimitiveMesh.Cube, new Vector3(0, 0.5f, 0), Quaternion.Identity, new Vector3(0.4f)),
        };
        rt.Run(1);
        var list = new DrawList();
        list.Collect(rt);
        Assert.Equal(("-3 2 6 6", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));

        // Moved, both parts draw with the moving things, and settle together.
        o.Transform.LocalPosition += Vector3.UnitZ;
        // Runs SettleFrames + 1 collects: the one that sees the move, checked at i == 0, and the
        // SettleFrames repeats needed to settle.
        for (int i = 0; i <= Stillness.SettleFrames; i++)
        {
            list.Collect(rt);
            if (i == 0) Assert.Equal(("-3 2", "6 6"), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
        }
        Assert.Equal(("-3 2 6 6", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
    }

    /// <summary>
    /// The same list is handed a second runtime while the first one's crate is moving. The new
    /// scene must count as a first frame, with no unsettled state carried over.
    /// </summary>
    [Fact]
    public void A_new_runtime_starts_over()
    {
        var list = new DrawList();
        var (first, crate, _) = Room();
        list.Collect(first);
        crate.Transform.LocalPosition += Vector3.UnitZ;
        list.Collect(first);
        Assert.Equal("2", Parts(list, CrateBatch).Moving);

        var (second, _, _) = Room();
        list.Collect(second);
        Assert.Equal(("-3 2", ""), (Parts(list, CrateBatch).Still, Parts(list, CrateBatch).Moving));
    }

    [Fact]
    public void A_still_renderer_destroyed_where_it_stood_is_let_go()
    {
        var list = new DrawList();
        var (rt, gone, before) = DestroyACrateAfterTheFirstFrame(list);
        // Dropping a destroyed renderer is left to a periodic sweep, so this runs enough frames
        // for one to come round.
        for (int i = 0; i < Stillness.SweepEvery; i++) list.Collect(rt);

        Assert.Equal(before - 1, list.FollowedRenderers);
        Assert.Equal("-3", Parts(list, CrateBatch).Still);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The weak reference does not hold the crate itself, so it stays alive only if something
        // else, such as the list's records, still refers to it.
        Assert.False(gone.IsAlive, "the destroyed crate is still kept");
    }

    // Apart, so that no local of the test itself keeps the crate.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (Runtime Rt, WeakReference Gone, int StillBefore) DestroyACrateAfterTheFirstFrame(DrawList list)
    {
        var (rt, crate, _) = Room();
        list.Collect(rt);
        rt.Destroy(crate.SceneObject);
        rt.Run(1);
        // The count is read before any Collect follows the destruction, so it still includes the
        // crate; the caller expects one less after the sweep.
        return (rt, new WeakReference(crate), list.FollowedRenderers);
    }
}
