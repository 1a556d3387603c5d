using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>Shelves, vehicles, conveyors and machines: their models and the components they carry.</summary>
internal static class Stations
{
    /// <summary>A shelf of <paramref name="columns"/> × <paramref name="rows"/> places on one board, pick-up in front (−z).</summary>
    public static Node Shelf(Node shelf, int columns, int rows, float spacing = 0.6f)
    {
        float width = columns * spacing + 0.3f;
        float depth = rows * 0.55f + 0.2f;
        var model = shelf.Child("Model");
        model.Box("Board", V(0, 0.78f, 0), V(width, 0.06f, depth), Palette.Wood, "wood");
        model.Box("LowerBoard", V(0, 0.18f, 0), V(width, 0.05f, depth), Palette.WoodDark, "wood");
        foreach (var (x, z, n) in new[] { (-1, -1, 0), (1, -1, 1), (-1, 1, 2), (1, 1, 3) })
            model.Box($"Leg{n}", V(x * (width / 2 - 0.05f), 0.4f, z * (depth / 2 - 0.05f)), V(0.08f, 0.8f, 0.08f), Palette.WoodDark);
        model.Box("Back", V(0, 0.93f, depth / 2 - 0.03f), V(width, 0.24f, 0.04f), Palette.WoodDark, "wood");

        var places = new List<object>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var place = shelf.Child($"Place {places.Count}", $"place-{places.Count}");
                place.Position = V((c - (columns - 1) / 2f) * spacing, 0.81f, (r - (rows - 1) / 2f) * 0.55f);
                place.Add("ItemPlace");
                places.Add(place.Ref());
            }

        var pickUp = shelf.Child("PickUp");
        pickUp.Position = V(0, 0, -(depth / 2 + 1.0f));
        shelf.With("DefaultTakeaway", ("takeawayPosition", pickUp.Ref()), ("itemPlaces", places));
        shelf.With("NavMeshObstacle", ("size", V(width, 1.3f, depth)), ("center", V(0, 0.65f, 0)), ("margin", 0.35f));
        return pickUp;
    }

    public static void DeliveryCar(Node car)
    {
        var model = car.Child("Model");
        model.Box("Bed", V(-0.4f, 1.15f, 0), V(3.0f, 1.5f, 1.9f), Palette.CarBody);
        model.Box("Cab", V(1.65f, 0.95f, 0), V(1.1f, 1.3f, 1.8f), Palette.CarCab);
        model.Box("Windscreen", V(2.21f, 1.25f, 0), V(0.03f, 0.5f, 1.5f), Palette.Window);
        model.Box("Chassis", V(0.2f, 0.42f, 0), V(4.2f, 0.25f, 1.7f), Palette.Ring);
        Wheels(model, 1.5f, -1.2f);
        var pickUp = car.Child("PickUp");
        pickUp.Position = V(-0.4f, 0, -1.9f);
        car.With("CarTakeaway", ("takeawayPosition", pickUp.Ref()), ("itemTemplate", new TemplateRef(Items.Box)));
        car.With("NavMeshObstacle", ("size", V(4.4f, 2f, 2.0f)), ("center", V(0.2f, 1f, 0)), ("margin", 0.35f));
        // A few boxes stacked in the bed show what the car brings.
        for (int i = 0; i < 3; i++)
            model.Box($"Load{i}", V(-1.2f + i * 0.7f, 2.05f, 0), V(0.5f, 0.3f, 0.5f), i == 1 ? Palette.GrapeLight : Palette.Grape);
    }

    public static Node ShippingTruck(Node truck)
    {
        var model = truck.Child("Model");
        model.Box("Container", V(-0.5f, 1.5f, 0), V(3.6f, 2.1f, 2.1f), Palette.Wall);
        model.Box("Cab", V(1.95f, 1.05f, 0), V(1.2f, 1.5f, 2.0f), Palette.TruckCab);
        model.Box("Windscreen", V(2.56f, 1.4f, 0), V(0.03f, 0.55f, 1.7f), Palette.Window);
        model.Box("Chassis", V(0.3f, 0.42f, 0), V(4.8f, 0.25f, 1.8f), Palette.Ring);
        model.Box("Ramp", V(-0.5f, 0.3f, -1.4f), V(1.2f, 0.06f, 0.9f), Palette.Steel);
        Wheels(model, 1.7f, -1.6f);
        var cargo = truck.Child("Cargo");
        cargo.Add("DefaultTakeaway").Set("takeawayPosition", cargo.Ref());
        var approach = truck.Child("Approach");
        approach.Position = V(-0.5f, 0, -2.2f);
        truck.With("DestroyInputPlace", ("approachPositionTransform", approach.Ref()), ("takeaway", cargo.Ref()));
        truck.With("NavMeshObstacle", ("size", V(5.0f, 2.6f, 2.2f)), ("center", V(0.3f, 1.3f, 0)), ("margin", 0.35f));
        return truck;
    }

    private static void Wheels(Node model, float front, float back)
    {
        int n = 0;
        foreach (var x in new[] { front, back })
            foreach (var z in new[] { -0.9f, 0.9f })
                model.Cylinder($"Wheel{n++}", V(x, 0.38f, z), 0.75f, 0.3f, Palette.Tyre, rotation: V(90, 0, 0));
    }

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

    /// <summary>The vine machine: a wooden press, then a steel tank with a wheel, then a big tank with pipes.</summary>
    public static void VineMachineLevel(Node model, int level)
    {
        switch (level)
        {
            case 1:
                model.Box("Base", V(0, 0.4f, 0), V(1.6f, 0.8f, 1.6f), Palette.Wood, "wood");
                model.Cylinder("Tub", V(0, 1.05f, 0), 1.3f, 0.5f, Palette.WoodDark);
                model.Box("Beam", V(0, 2.0f, 0), V(1.7f, 0.15f, 0.2f), Palette.WoodDark);
                model.Box("PostL", V(-0.8f, 1.4f, 0), V(0.12f, 1.3f, 0.12f), Palette.WoodDark);
                model.Box("PostR", V(0.8f, 1.4f, 0), V(0.12f, 1.3f, 0.12f), Palette.WoodDark);
                var press1 = model.Child("Press");
                press1.Position = V(0, 1.4f, 0);
                press1.Cylinder("Plate", V(0, 0, 0), 1.1f, 0.12f, Palette.Wood);
                var rotor1 = model.Child("Rotor");
                rotor1.Position = V(0, 2.15f, 0);
                rotor1.Cylinder("Screw", V(0, -0.35f, 0), 0.12f, 0.7f, Palette.Steel);
                rotor1.Box("Handle", V(0, 0.1f, 0), V(1.2f, 0.08f, 0.08f), Palette.WoodDark);
                break;
            case 2:
                model.Cylinder("Tank", V(0, 1.0f, 0), 1.7f, 2.0f, Palette.Steel);
                model.Cylinder("Foot", V(0, 0.1f, 0), 1.8f, 0.2f, Palette.SteelDark);
                model.Ring("Band", V(0, 1.4f, 0), 1.78f, Palette.SteelDark, thickness: 0.1f);
                var press2 = model.Child("Press");
                press2.Position = V(0, 2.05f, 0);
                press2.Cylinder("Lid", V(0, 0, 0), 1.5f, 0.12f, Palette.SteelDark);
                var rotor2 = model.Child("Rotor");
                rotor2.Position = V(0, 2.35f, 0);
                rotor2.Ring("Wheel", V(0, 0, 0), 0.9f, Palette.Accent, thickness: 0.25f);
                rotor2.Box("Spoke", V(0, 0, 0), V(0.85f, 0.05f, 0.06f), Palette.Accent);
                rotor2.Cylinder("Hub", V(0, -0.1f, 0), 0.14f, 0.3f, Palette.SteelDark);
                break;
            default:
                model.Cylinder("Tank", V(0, 1.25f, 0), 2.1f, 2.5f, Palette.Steel);
                model.Cylinder("Foot", V(0, 0.1f, 0), 2.3f, 0.2f, Palette.SteelDark);
                model.Ring("BandLow", V(0, 0.8f, 0), 2.18f, Palette.Accent, thickness: 0.1f);
                model.Ring("BandHigh", V(0, 1.9f, 0), 2.18f, Palette.Accent, thickness: 0.1f);
                model.Cylinder("PipeUp", V(1.25f, 1.3f, 0.4f), 0.2f, 2.6f, Palette.SteelDark);
                model.Box("PipeOver", V(0.95f, 2.6f, 0.4f), V(0.8f, 0.2f, 0.2f), Palette.SteelDark);
                model.Cylinder("Valve", V(1.25f, 0.6f, -0.2f), 0.3f, 0.15f, Palette.Accent, rotation: V(90, 0, 0));
                var press3 = model.Child("Press");
                press3.Position = V(0, 2.55f, 0);
                press3.Cylinder("Dome", V(0, 0, 0), 1.9f, 0.2f, Palette.SteelDark);
                var rotor3 = model.Child("Rotor");
                rotor3.Position = V(0, 2.9f, 0);
                rotor3.Ring("Wheel", V(0, 0, 0), 1.1f, Palette.Accent, thickness: 0.25f);
                rotor3.Box("Spoke", V(0, 0, 0), V(1.05f, 0.05f, 0.07f), Palette.Accent);
                rotor3.Box("Spoke2", V(0, 0, 0), V(0.07f, 0.05f, 1.05f), Palette.Accent);
                break;
        }
    }

    /// <summary>A line machine over the belt: a wooden arch, a steel hood, a big steel hood with a red stamp.</summary>
    public static void LineMachineLevel(Node model, int level, string accent)
    {
        float width = 1.0f + level * 0.25f;
        float height = 1.6f + level * 0.3f;
        string frame = level == 1 ? Palette.WoodDark : Palette.Steel;
        int post = 0;
        foreach (var x in new[] { -width / 2, width / 2 })
            foreach (var z in new[] { -0.9f, 0.9f })
                model.Box($"Post{post++}", V(x, height / 2, z), V(0.16f, height, 0.16f), frame, level == 1 ? "wood" : "none");
        model.Box("BeamL", V(0, height * 0.55f, -0.9f), V(width, 0.12f, 0.12f), frame);
        model.Box("BeamR", V(0, height * 0.55f, 0.9f), V(width, 0.12f, 0.12f), frame);
        model.Box("Roof", V(0, height + 0.05f, 0), V(width * 0.8f, 0.1f, 2.0f), level == 1 ? Palette.Wood : Palette.SteelDark, level == 1 ? "wood" : "none");
        if (level >= 2) model.Box("Panel", V(0, height * 0.6f, 0.88f), V(width * 0.7f, 0.5f, 0.05f), accent);
        if (level == 3)
        {
            model.Box("Lamp", V(width / 2 - 0.1f, height + 0.35f, 0), V(0.2f, 0.3f, 0.2f), Palette.Accent);
            model.Cylinder("Pipe", V(-width / 2 - 0.1f, height / 2, 0.6f), 0.18f, height, Palette.SteelDark);
        }
        var press = model.Child("Press");
        press.Position = V(0, height - 0.25f, 0);
        press.Box("Stamp", V(0, 0, 0), V(width * 0.6f, 0.25f, 0.9f), level == 3 ? Palette.Accent : Palette.Steel);
        var rotor = model.Child("Rotor");
        rotor.Position = V(0, height + 0.3f, 0);
        rotor.Box("Blade", V(0, 0, 0), V(0.9f + level * 0.2f, 0.05f, 0.12f), accent);
        rotor.Cylinder("Hub", V(0, 0, 0), 0.15f, 0.12f, Palette.SteelDark);
    }

    /// <summary>The belt and its legs along +x from the line's origin, <paramref name="length"/> long.</summary>
    public static Node Belt(Node line, float length)
    {
        var model = line.Child("Model");
        var belt = model.Child("Belt");
        belt.Position = V(length / 2, 0.7f, 0);
        belt.Scale = V(length, 0.12f, 1.1f);
        belt.Add("MeshRenderer").Set("mesh", "Cube").Set("materials", new object[]
        {
            Material(Palette.Roller),
            Material(Palette.Belt, "belt", new Vector2(length / 1.1f, 1f)),
        });
        model.Box("SideL", V(length / 2, 0.72f, -0.6f), V(length, 0.18f, 0.08f), Palette.Roller);
        model.Box("SideR", V(length / 2, 0.72f, 0.6f), V(length, 0.18f, 0.08f), Palette.Roller);
        int legs = (int)(length / 2f) + 1;
        for (int i = 0; i < legs; i++)
        {
            float x = legs == 1 ? length / 2 : i * (length - 0.3f) / (legs - 1) + 0.15f;
            model.Box($"LegL{i}", V(x, 0.33f, -0.45f), V(0.1f, 0.66f, 0.1f), Palette.Roller);
            model.Box($"LegR{i}", V(x, 0.33f, 0.45f), V(0.1f, 0.66f, 0.1f), Palette.Roller);
        }
        model.Cylinder("RollerIn", V(0, 0.7f, 0), 0.2f, 1.15f, Palette.Roller, rotation: V(90, 0, 0));
        model.Cylinder("RollerOut", V(length, 0.7f, 0), 0.2f, 1.15f, Palette.Roller, rotation: V(90, 0, 0));
        return belt;
    }
}
