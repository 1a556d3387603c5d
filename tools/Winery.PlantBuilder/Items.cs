using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>The item templates: one model per kind, each about 0.4 m, standing on its origin.</summary>
internal static class Items
{
    public const string Box = "items/box";
    public const string Barrel = "items/barrel";
    public const string Bottle = "items/bottle";
    public const string Crate = "items/crate";
    public const string EmptyCrate = "items/empty-crate";
    public const string Holder = "items/line-holder";

    public static IEnumerable<(string Name, Node Root)> Templates()
    {
        yield return (Box, GrapeBox());
        yield return (Barrel, BarrelModel());
        yield return (Bottle, BottleModel());
        yield return (Crate, CrateModel(full: true));
        yield return (EmptyCrate, CrateModel(full: false));
        yield return (Holder, LineHolder());
    }

    private static Node Item(string id, string name, string type)
    {
        var root = new Node(id, name);
        root.With("Item", ("type", type));
        return root;
    }

    private static Node GrapeBox()
    {
        var root = Item("box", "Box of grapes", "Box");
        root.Box("Bottom", V(0, 0.03f, 0), V(0.46f, 0.06f, 0.36f), Palette.WoodDark);
        root.Box("SideFront", V(0, 0.13f, -0.17f), V(0.46f, 0.2f, 0.03f), Palette.Wood, "wood");
        root.Box("SideBack", V(0, 0.13f, 0.17f), V(0.46f, 0.2f, 0.03f), Palette.Wood, "wood");
        root.Box("SideLeft", V(-0.215f, 0.13f, 0), V(0.03f, 0.2f, 0.32f), Palette.Wood, "wood");
        root.Box("SideRight", V(0.215f, 0.13f, 0), V(0.03f, 0.2f, 0.32f), Palette.Wood, "wood");
        float[] xs = { -0.13f, 0f, 0.13f };
        float[] zs = { -0.08f, 0.08f };
        int n = 0;
        foreach (var x in xs)
            foreach (var z in zs)
                root.Sphere($"Grapes{n++}", V(x, 0.24f, z), 0.15f, n % 2 == 0 ? Palette.Grape : Palette.GrapeLight);
        root.Sphere("GrapesTop", V(0.03f, 0.31f, 0f), 0.14f, Palette.GrapeLight);
        return root;
    }

    private static Node BarrelModel()
    {
        var root = Item("barrel", "Barrel", "Barrel");
        root.Cylinder("Staves", V(0, 0.3f, 0), 0.42f, 0.6f, Palette.Barrel);
        root.Cylinder("Belly", V(0, 0.3f, 0), 0.46f, 0.3f, Palette.Barrel);
        root.Ring("RingTop", V(0, 0.5f, 0), 0.46f, Palette.Ring, thickness: 0.25f);
        root.Ring("RingBottom", V(0, 0.1f, 0), 0.46f, Palette.Ring, thickness: 0.25f);
        root.Cylinder("Lid", V(0, 0.605f, 0), 0.38f, 0.02f, Palette.WoodDark);
        return root;
    }

    private static Node BottleModel()
    {
        var root = Item("bottle", "Bottle", "Bottle");
        root.Cylinder("Glass", V(0, 0.16f, 0), 0.14f, 0.32f, Palette.Glass);
        root.Cone("Shoulder", V(0, 0.35f, 0), 0.14f, 0.08f, Palette.Glass);
        root.Cylinder("Neck", V(0, 0.43f, 0), 0.05f, 0.12f, Palette.Glass);
        root.Cylinder("Cap", V(0, 0.5f, 0), 0.06f, 0.04f, Palette.Cap);
        root.Box("Label", V(0, 0.17f, -0.066f), V(0.1f, 0.1f, 0.01f), "#F3E9D2");
        return root;
    }

    private static Node CrateModel(bool full)
    {
        var root = full ? Item("crate", "Crate of wine", "Crate") : Item("empty-crate", "Empty crate", "EmptyCrate");
        root.Box("Bottom", V(0, 0.02f, 0), V(0.5f, 0.04f, 0.36f), Palette.WoodDark);
        root.Box("SideFront", V(0, 0.14f, -0.17f), V(0.5f, 0.22f, 0.03f), Palette.Wood, "wood");
        root.Box("SideBack", V(0, 0.14f, 0.17f), V(0.5f, 0.22f, 0.03f), Palette.Wood, "wood");
        root.Box("SideLeft", V(-0.235f, 0.14f, 0), V(0.03f, 0.22f, 0.32f), Palette.WoodDark);
        root.Box("SideRight", V(0.235f, 0.14f, 0), V(0.03f, 0.22f, 0.32f), Palette.WoodDark);
        if (full)
        {
            int n = 0;
            foreach (var x in new[] { -0.15f, 0f, 0.15f })
                foreach (var z in new[] { -0.07f, 0.07f })
                {
                    root.Cylinder($"Neck{n}", V(x, 0.22f, z), 0.05f, 0.16f, Palette.Glass);
                    root.Cylinder($"Cap{n++}", V(x, 0.31f, z), 0.06f, 0.03f, Palette.Cap);
                }
        }
        return root;
    }

    /// <summary>The tray an item rides on along a conveyor; its collider meets the line's triggers.</summary>
    private static Node LineHolder()
    {
        var root = new Node("holder", "Item holder");
        var anchor = root.Child("Anchor");
        anchor.Position = V(0, 0.03f, 0);
        root.With("ItemHolderOnLine", ("parent", anchor.Ref()));
        root.With("SphereCollider", ("radius", 0.2f), ("center", V(0, 0.2f, 0)));
        root.Box("Tray", V(0, 0.015f, 0), V(0.5f, 0.03f, 0.5f), Palette.Roller);
        return root;
    }

    private static Node Cone(this Node parent, string name, System.Numerics.Vector3 position, float diameter, float height, string color) =>
        parent.Shape(name, "Cone", position, new System.Numerics.Vector3(diameter, height, diameter), color);
}
