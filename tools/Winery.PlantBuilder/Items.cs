using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>
/// The item templates: one model per kind, standing on its origin, each about half a metre so that
/// every kind reads at the default view. The same models load the vehicles, so the car visibly
/// brings boxes of grapes and the truck takes crates.
/// </summary>
internal static class Items
{
    public const string Box = "items/box";
    public const string Barrel = "items/barrel";
    public const string Bottle = "items/bottle";
    public const string Crate = "items/crate";
    public const string EmptyCrate = "items/empty-crate";
    public const string Holder = "items/line-holder";

    /// <summary>Footprints (x, z) of the boxed items, for shelves, carts and loads.</summary>
    public static readonly Vector2 BoxSize = new(0.56f, 0.44f);
    public static readonly Vector2 CrateSize = new(0.6f, 0.44f);
    public const float BarrelDiameter = 0.56f;
    public const float CrateHeight = 0.3f;

    /// <summary>
    /// Each template with its shapes folded into one renderer on its root (see <see cref="Models"/>):
    /// items and holders are cloned all through play, and a clone is then one object or two.
    /// </summary>
    public static IEnumerable<(string Name, Node Root)> Templates()
    {
        yield return (Box, GrapeBox().Folded());
        yield return (Barrel, BarrelModel().Folded());
        yield return (Bottle, BottleModel().Folded());
        yield return (Crate, CrateModel(full: true).Folded());
        yield return (EmptyCrate, CrateModel(full: false).Folded());
        yield return (Holder, LineHolder().Folded());
    }

    private static Node Item(string id, string name, string type)
    {
        var root = new Node(id, name);
        root.With("Item", ("type", type));
        // A landing item pops a little, so every hand-over is seen.
        root.With("LandingPunch");
        return root;
    }

    private static Node GrapeBox()
    {
        var root = Item("box", "Box of grapes", "Box");
        GrapeBoxShapes(root, Vector3.Zero);
        return root;
    }

    /// <summary>A wooden box heaped with grapes, standing on <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static void GrapeBoxShapes(Node parent, Vector3 at, string prefix = "")
    {
        const float h = 0.26f;
        parent.Box(prefix + "Crate", at + V(0, h / 2, 0), V(BoxSize.X, h, BoxSize.Y), Palette.Wood, "wood");
        // A heap of three bunches: two side by side and one on top.
        parent.Sphere(prefix + "GrapesL", at + V(-0.12f, h + 0.03f, -0.02f), 0.26f, Palette.Grape);
        parent.Sphere(prefix + "GrapesR", at + V(0.12f, h + 0.03f, 0.03f), 0.26f, Palette.GrapeLight);
        parent.Sphere(prefix + "GrapesTop", at + V(0.01f, h + 0.14f, 0f), 0.2f, Palette.Grape);
    }

    private static Node BarrelModel()
    {
        var root = Item("barrel", "Barrel", "Barrel");
        float d = BarrelDiameter;
        root.Cylinder("Staves", V(0, 0.36f, 0), d * 0.86f, 0.72f, Palette.Barrel);
        root.Cylinder("Belly", V(0, 0.36f, 0), d, 0.38f, Palette.Barrel);
        root.Ring("RingTop", V(0, 0.6f, 0), d * 0.97f, Palette.Ring, thickness: 0.25f);
        root.Ring("RingBottom", V(0, 0.12f, 0), d * 0.97f, Palette.Ring, thickness: 0.25f);
        root.Cylinder("Lid", V(0, 0.725f, 0), d * 0.78f, 0.02f, Palette.WoodDark);
        return root;
    }

    private static Node BottleModel()
    {
        var root = Item("bottle", "Bottle", "Bottle");
        root.Cylinder("Glass", V(0, 0.21f, 0), 0.2f, 0.42f, Palette.Glass);
        root.Cone("Shoulder", V(0, 0.47f, 0), 0.2f, 0.12f, Palette.Glass);
        root.Cylinder("Neck", V(0, 0.56f, 0), 0.07f, 0.14f, Palette.Glass);
        root.Cylinder("Cap", V(0, 0.63f, 0), 0.08f, 0.05f, Palette.Cap);
        // Labels front and back, so one shows whichever way the bottle turns.
        root.Box("Label", V(0, 0.22f, 0), V(0.14f, 0.14f, 0.206f), Palette.Label);
        return root;
    }

    private static Node CrateModel(bool full)
    {
        var root = full ? Item("crate", "Crate of wine", "Crate") : Item("empty-crate", "Empty crate", "EmptyCrate");
        CrateShapes(root, Vector3.Zero, full);
        return root;
    }

    /// <summary>
    /// A wooden crate: full, a closed box with six golden caps on the dark of the wine; empty, an
    /// open box of four sides on a bottom.
    /// </summary>
    public static void CrateShapes(Node parent, Vector3 at, bool full, string prefix = "")
    {
        float w = CrateSize.X, d = CrateSize.Y, h = CrateHeight, t = 0.04f;
        if (full)
        {
            parent.Box(prefix + "Crate", at + V(0, h / 2, 0), V(w, h, d), Palette.Wood, "wood");
            parent.Box(prefix + "Wine", at + V(0, h, 0), V(w - 2 * t, 0.02f, d - 2 * t), Palette.Glass);
            int n = 0;
            foreach (var x in new[] { -0.18f, 0f, 0.18f })
                foreach (var z in new[] { -0.09f, 0.09f })
                    parent.Cylinder($"{prefix}Cap{n++}", at + V(x, h + 0.04f, z), 0.1f, 0.07f, Palette.Cap);
            return;
        }
        parent.Box(prefix + "Bottom", at + V(0, 0.02f, 0), V(w, 0.04f, d), Palette.WoodDark);
        parent.Box(prefix + "SideFront", at + V(0, h / 2, -d / 2 + t / 2), V(w, h, t), Palette.Wood, "wood");
        parent.Box(prefix + "SideBack", at + V(0, h / 2, d / 2 - t / 2), V(w, h, t), Palette.Wood, "wood");
        parent.Box(prefix + "SideLeft", at + V(-w / 2 + t / 2, h / 2, 0), V(t, h, d - 2 * t), Palette.WoodDark);
        parent.Box(prefix + "SideRight", at + V(w / 2 - t / 2, h / 2, 0), V(t, h, d - 2 * t), Palette.WoodDark);
    }

    /// <summary>The tray an item rides on along a conveyor; its collider meets the line's triggers.</summary>
    private static Node LineHolder()
    {
        var root = new Node("holder", "Item holder");
        var anchor = root.Child("Anchor");
        anchor.Position = V(0, 0.03f, 0);
        root.With("ItemHolderOnLine", ("parent", anchor.Ref()));
        root.With("SphereCollider", ("radius", 0.2f), ("center", V(0, 0.2f, 0)));
        root.Box("Tray", V(0, 0.015f, 0), V(0.66f, 0.03f, 0.6f), Palette.Roller);
        return root;
    }
}
