using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>Shelves, conveyors and machines: their models and the components they carry.</summary>
internal static class Stations
{
    /// <summary>Height of a shelf's board, where its items stand.</summary>
    public const float BoardTop = 0.78f;

    /// <summary>Height of a belt's surface, where the holders ride.</summary>
    public const float BeltTop = 0.77f;

    /// <summary>Width of a belt across its run.</summary>
    public const float BeltWidth = 1.2f;

    /// <summary>
    /// A shelf of <paramref name="columns"/> × <paramref name="rows"/> places on one board, the
    /// places <paramref name="pitch"/> apart (x, z), pick-up in front (−z). Returns the pick-up.
    /// </summary>
    public static Node Shelf(Node shelf, int columns, int rows, Vector2 pitch)
    {
        float width = columns * pitch.X + 0.24f;
        float depth = rows * pitch.Y + 0.2f;
        var model = shelf;
        model.Box("Board", V(0, BoardTop - 0.03f, 0), V(width, 0.06f, depth), Palette.Wood, "wood");
        foreach (var (x, z, n) in new[] { (-1, -1, 0), (1, -1, 1), (-1, 1, 2), (1, 1, 3) })
            model.Box($"Leg{n}", V(x * (width / 2 - 0.05f), (BoardTop - 0.06f) / 2, z * (depth / 2 - 0.05f)), V(0.08f, BoardTop - 0.06f, 0.08f), Palette.WoodDark);

        var places = new List<object>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var place = shelf.Child($"Place {places.Count}", $"place-{places.Count}");
                place.Position = V((c - (columns - 1) / 2f) * pitch.X, BoardTop, (r - (rows - 1) / 2f) * pitch.Y);
                place.Add("ItemPlace");
                places.Add(place.Ref());
            }

        var pickUp = shelf.Child("PickUp");
        pickUp.Position = V(0, 0, -(depth / 2 + 0.9f));
        shelf.With("DefaultTakeaway", ("takeawayPosition", pickUp.Ref()), ("itemPlaces", places));
        shelf.With("NavMeshObstacle", ("size", V(width, 1.3f, depth)), ("center", V(0, 0.65f, 0)), ("margin", 0.35f));
        return pickUp;
    }

    /// <summary>Stocks a shelf with <paramref name="count"/> items before the first frame.</summary>
    public static void Stock(Node shelf, string template, int count) =>
        shelf.With("TakeawayAutofiller", ("takeaway", shelf.Ref()), ("itemTemplate", new TemplateRef(template)), ("countToFill", count));

    /// <summary>
    /// A machine's level models under <paramref name="machine"/>: each has an animator with the parts
    /// it turns (Rotor) and presses (Press), and a controller the machine's player drives.
    /// </summary>
    public static (List<object> Models, List<object> Controllers) Levels(Node machine, Action<Node, int> build)
    {
        var models = new List<object>();
        var controllers = new List<object>();
        for (int level = 1; level <= 3; level++)
        {
            var model = machine.Child($"Level{level}", $"level-{level}");
            build(model, level);
            model.With("Animator", ("controller", "machine"));
            model.With("EquipmentAnimationController", ("initialAnimation", "Idle"), ("animator", model.Ref()));
            models.Add(model.Ref());
            controllers.Add(model.Ref("EquipmentAnimationController"));
        }
        return (models, controllers);
    }

    /// <summary>
    /// The vine machine: a wooden press, then a steel tank with a wheel, then a big tank with pipes.
    /// Every level pours through a spout over <paramref name="barrelAt"/>, where the barrel stands
    /// while it fills.
    /// </summary>
    public static void VineMachineLevel(Node model, int level, Vector3 barrelAt)
    {
        switch (level)
        {
            case 1:
                model.Box("Base", V(0, 0.45f, 0), V(1.8f, 0.9f, 1.8f), Palette.Wood, "wood");
                model.Cylinder("Tub", V(0, 1.15f, 0), 1.5f, 0.5f, Palette.WoodDark);
                model.Box("Beam", V(0, 2.25f, 0), V(1.9f, 0.16f, 0.22f), Palette.WoodDark);
                model.Box("PostL", V(-0.9f, 1.6f, 0), V(0.14f, 1.4f, 0.14f), Palette.WoodDark);
                model.Box("PostR", V(0.9f, 1.6f, 0), V(0.14f, 1.4f, 0.14f), Palette.WoodDark);
                var press1 = model.Child("Press");
                press1.Position = V(0, 1.55f, 0);
                press1.Cylinder("Plate", V(0, 0, 0), 1.25f, 0.12f, Palette.Wood);
                var rotor1 = model.Child("Rotor");
                rotor1.Position = V(0, 2.4f, 0);
                rotor1.Cylinder("Screw", V(0, -0.4f, 0), 0.14f, 0.8f, Palette.Steel);
                rotor1.Box("Handle", V(0, 0.1f, 0), V(1.4f, 0.09f, 0.09f), Palette.WoodDark);
                Spout(model, 0.85f, barrelAt, Palette.WoodDark);
                break;
            case 2:
                model.Cylinder("Tank", V(0, 1.1f, 0), 1.9f, 2.2f, Palette.Steel);
                model.Cylinder("Foot", V(0, 0.1f, 0), 2.0f, 0.2f, Palette.SteelDark);
                model.Ring("Band", V(0, 1.5f, 0), 1.98f, Palette.Accent, thickness: 0.1f);
                var press2 = model.Child("Press");
                press2.Position = V(0, 2.25f, 0);
                press2.Cylinder("Lid", V(0, 0, 0), 1.7f, 0.12f, Palette.SteelDark);
                var rotor2 = model.Child("Rotor");
                rotor2.Position = V(0, 2.6f, 0);
                rotor2.Ring("Wheel", V(0, 0, 0), 1.0f, Palette.Accent, thickness: 0.25f);
                rotor2.Box("Spoke", V(0, 0, 0), V(0.95f, 0.05f, 0.07f), Palette.Accent);
                Spout(model, 0.9f, barrelAt, Palette.SteelDark);
                break;
            default:
                model.Cylinder("Tank", V(0, 1.35f, 0), 2.2f, 2.7f, Palette.Steel);
                model.Cylinder("Foot", V(0, 0.1f, 0), 2.4f, 0.2f, Palette.SteelDark);
                model.Ring("BandLow", V(0, 0.85f, 0), 2.28f, Palette.Accent, thickness: 0.1f);
                model.Ring("BandHigh", V(0, 2.05f, 0), 2.28f, Palette.Accent, thickness: 0.1f);
                model.Cylinder("PipeUp", V(-1.25f, 1.4f, 0.45f), 0.22f, 2.8f, Palette.SteelDark);
                model.Box("PipeOver", V(-0.95f, 2.8f, 0.45f), V(0.8f, 0.22f, 0.22f), Palette.SteelDark);
                var press3 = model.Child("Press");
                press3.Position = V(0, 2.75f, 0);
                press3.Cylinder("Dome", V(0, 0, 0), 2.0f, 0.2f, Palette.SteelDark);
                var rotor3 = model.Child("Rotor");
                rotor3.Position = V(0, 3.1f, 0);
                rotor3.Ring("Wheel", V(0, 0, 0), 1.2f, Palette.Accent, thickness: 0.25f);
                rotor3.Box("Spoke", V(0, 0, 0), V(1.15f, 0.05f, 0.08f), Palette.Accent);
                rotor3.Box("Spoke2", V(0, 0, 0), V(0.08f, 0.05f, 1.15f), Palette.Accent);
                Spout(model, 1.0f, barrelAt, Palette.Accent);
                break;
        }
    }

    /// <summary>A pipe out of the machine's side, from <paramref name="fromX"/>, that turns down over the barrel's stand.</summary>
    private static void Spout(Node model, float fromX, Vector3 barrelAt, string color)
    {
        const float y = 1.15f;
        float reach = barrelAt.X - fromX;
        model.Box("Spout", V(fromX + reach / 2, y, barrelAt.Z), V(reach + 0.1f, 0.12f, 0.12f), color);
        model.Cylinder("Tap", V(barrelAt.X, y - 0.1f, barrelAt.Z), 0.12f, 0.2f, color);
    }

    /// <summary>A line machine over the belt: a wooden arch, a steel hood, a big steel hood with a red stamp.</summary>
    public static void LineMachineLevel(Node model, int level, string accent)
    {
        float width = 1.1f + level * 0.25f;
        float height = 1.8f + level * 0.3f;
        float postZ = BeltWidth / 2 + 0.35f;
        string frame = level == 1 ? Palette.WoodDark : Palette.Steel;
        int post = 0;
        foreach (var x in new[] { -width / 2, width / 2 })
            foreach (var z in new[] { -postZ, postZ })
                model.Box($"Post{post++}", V(x, height / 2, z), V(0.18f, height, 0.18f), frame, level == 1 ? "wood" : "none");
        model.Box("Roof", V(0, height + 0.05f, 0), V(width * 0.85f, 0.1f, 2 * postZ + 0.2f), level == 1 ? Palette.Wood : Palette.SteelDark, level == 1 ? "wood" : "none");
        model.Box("Sign", V(0, height * 0.78f, -postZ), V(width * 0.7f, 0.4f, 0.06f), accent);
        if (level >= 2) model.Box("Panel", V(0, height * 0.6f, postZ), V(width * 0.7f, 0.5f, 0.06f), accent);
        if (level == 3)
        {
            model.Box("Lamp", V(width / 2 - 0.1f, height + 0.35f, 0), V(0.22f, 0.32f, 0.22f), Palette.Accent);
            model.Cylinder("Pipe", V(-width / 2 - 0.12f, height / 2, 0.7f), 0.2f, height, Palette.SteelDark);
        }
        var press = model.Child("Press");
        press.Position = V(0, height - 0.28f, 0);
        press.Box("Stamp", V(0, 0, 0), V(width * 0.6f, 0.28f, 1.0f), level == 3 ? Palette.Accent : Palette.Steel);
        var rotor = model.Child("Rotor");
        rotor.Position = V(0, height + 0.32f, 0);
        rotor.Box("Blade", V(0, 0, 0), V(1.0f + level * 0.2f, 0.05f, 0.14f), accent);
    }

    /// <summary>The belt and its legs along +x from the line's origin, <paramref name="length"/> long.</summary>
    public static Node Belt(Node line, float length)
    {
        var model = line;
        var belt = model.Child("Belt");
        belt.Position = V(length / 2, BeltTop - 0.07f, 0);
        belt.Scale = V(length, 0.12f, BeltWidth);
        belt.Add("MeshRenderer").Set("mesh", "Cube").Set("materials", new object[]
        {
            Material(Palette.Roller),
            Material(Palette.Belt, "belt", new Vector2(length / BeltWidth, 1f)),
        });
        float side = BeltWidth / 2 + 0.05f;
        model.Box("SideL", V(length / 2, BeltTop - 0.05f, -side), V(length, 0.18f, 0.08f), Palette.Roller);
        model.Box("SideR", V(length / 2, BeltTop - 0.05f, side), V(length, 0.18f, 0.08f), Palette.Roller);
        int legs = (int)(length / 3.5f) + 1;
        float legY = (BeltTop - 0.13f) / 2;
        for (int i = 0; i < legs; i++)
        {
            float x = legs == 1 ? length / 2 : i * (length - 0.3f) / (legs - 1) + 0.15f;
            model.Box($"LegL{i}", V(x, legY, -side + 0.1f), V(0.1f, BeltTop - 0.13f, 0.1f), Palette.Roller);
            model.Box($"LegR{i}", V(x, legY, side - 0.1f), V(0.1f, BeltTop - 0.13f, 0.1f), Palette.Roller);
        }
        model.Cylinder("RollerIn", V(0, BeltTop - 0.07f, 0), 0.2f, BeltWidth + 0.1f, Palette.Roller, rotation: V(90, 0, 0));
        model.Cylinder("RollerOut", V(length, BeltTop - 0.07f, 0), 0.2f, BeltWidth + 0.1f, Palette.Roller, rotation: V(90, 0, 0));
        return belt;
    }

    /// <summary>
    /// The mark over a machine that can still be upgraded: a golden badge with an upward arrow,
    /// turned to the camera, that bobs and breathes until the machine is at its top level, when a
    /// crown takes its place.
    /// </summary>
    public static void TapHint(Node machine, Vector3 at)
    {
        var hint = machine.Child("TapHint").At(at);
        // The badge faces −z, which the camera-facing turn points at the camera.
        var icon = hint.Child("Badge").FoldShapes();
        icon.With("LookAtCamera");
        icon.Cylinder("Disc", V(0, 0, 0.03f), 0.8f, 0.05f, Palette.Hint, rotation: V(90, 0, 0));
        icon.Shape("Head", "Cone", V(0, 0.08f, -0.02f), V(0.44f, 0.26f, 0.04f), Palette.Button);
        icon.Box("Shaft", V(0, -0.14f, -0.02f), V(0.15f, 0.22f, 0.04f), Palette.Button);
        var crown = hint.Child("Crown").FoldShapes();
        crown.Ring("Band", V(0, 0, 0), 0.55f, Palette.Hint, thickness: 0.45f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2 / 3;
            crown.Cone($"Point{i}", V(0.2f * MathF.Cos(a), 0.14f, 0.2f * MathF.Sin(a)), 0.12f, 0.2f, Palette.Hint);
        }
        hint.With("TapHint", ("equipment", machine.Ref()), ("icon", icon.Ref()), ("maxedBadge", crown.Ref()));
    }
}
