using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>
/// One wine plant on a 40 × 30 m floor. Goods go round the floor: the delivery car (back left)
/// brings grapes to the grape shelf, the vine machine turns a box into a barrel, the bottling line
/// (back right) turns barrels into bottles, the packing line (front right, running left) packs
/// bottles into crates, and the crates go via the crate shelf to the shipping truck (front left).
/// Workers wait on the middle aisle.
/// </summary>
internal static class Plant
{
    public const float Width = 40f;
    public const float Depth = 30f;

    /// <summary>A built plant: its root and its machines, which the scene's equipment system lists.</summary>
    public sealed record Built(Node Root, IReadOnlyList<Node> Machines);

    public static Built Build(string prefix, Vector3 offset)
    {
        var root = new Node(prefix + "plant", "Plant").At(offset);
        BuildFloor(root);

        // Back row: grapes to barrels to bottles.
        var car = root.Child("DeliveryCar").At(-16.5f, 0, 8.5f);
        Stations.DeliveryCar(car);

        var grapeShelf = root.Child("GrapeShelf").At(-10.5f, 0, 8.5f);
        var grapePickUp = Stations.Shelf(grapeShelf, 3, 2);
        grapeShelf.With("RedirectInputPlace", ("approachPositionTransform", grapePickUp.Ref()), ("takeaway", grapeShelf.Ref()));

        var barrelShelf = root.Child("BarrelShelf").At(-3.5f, 0, 12.5f);
        var barrelPickUp = Stations.Shelf(barrelShelf, 4, 1, spacing: 0.65f);
        barrelShelf.With("RedirectInputPlace", ("approachPositionTransform", barrelPickUp.Ref()), ("takeaway", barrelShelf.Ref()));
        barrelShelf.With("TakeawayAutofiller", ("takeaway", barrelShelf.Ref()), ("itemTemplate", new TemplateRef(Items.Barrel)), ("countToFill", 4));

        var barrelOutput = root.Child("BarrelOutputShelf").At(1.5f, 0, 8.5f);
        Stations.Shelf(barrelOutput, 2, 2);

        var vine = root.Child("VineMachine").At(-4f, 0, 8.5f);
        BuildVineMachine(vine, barrelShelf, barrelOutput);
        barrelShelf.With("InputPlaceFillerOnProduction",
            ("itemTemplate", new TemplateRef(Items.Barrel)),
            ("inputPlace", barrelShelf.Ref("RedirectInputPlace")),
            ("productionInputPlace", vine.Ref()));

        var bottleShelf = root.Child("BottleShelf").At(16.5f, 0, 8.5f);
        Stations.Shelf(bottleShelf, 3, 2, spacing: 0.5f);

        var bottling = root.Child("BottlingLine").At(5f, 0, 8.5f);
        var (bottlingMachine, _) = BuildLine(bottling, "BottlingMachine", length: 9f, bend: 0.7f, converterAt: 4.5f, target: Items.Bottle, accent: Palette.Glass, output: bottleShelf.Ref(), approach: V(0, 0, -1.6f));

        // Front row, right to left: bottles to crates, crates to the truck.
        var crateShelf = root.Child("CrateShelf").At(0.5f, 0, -8f).Turned(180);
        var cratePickUp = Stations.Shelf(crateShelf, 3, 2);
        crateShelf.With("RedirectInputPlace", ("approachPositionTransform", cratePickUp.Ref()), ("takeaway", crateShelf.Ref()));

        var chute = root.Child("CrateChute").At(3.6f, 0, -8.5f);
        chute.With("TakeawayToInputPlace", ("takeawayPosition", chute.Ref()), ("inputPlace", crateShelf.Ref("RedirectInputPlace")));
        chute.Box("Slide", V(0, 0.5f, 0), V(0.8f, 0.08f, 0.9f), Palette.Steel).Rotated(0, 0, -20);

        var packing = root.Child("PackingLine").At(14f, 0, -8.5f).Turned(180);
        var (packingMachine, packingConverter) = BuildLine(packing, "PackingMachine", length: 9.5f, bend: 0.6f, converterAt: 5f, target: Items.Crate, accent: Palette.Wood, output: chute.Ref(), approach: V(0, 0, -1.6f));

        var crates = root.Child("EmptyCrateStack").At(9f, 0, -11f);
        BuildCrateStack(crates, packingConverter);

        var truck = root.Child("ShippingTruck").At(-13f, 0, -9f).Turned(180);
        Stations.ShippingTruck(truck);

        var filler = root.Child("BottleFiller").At(17.5f, 0, -8.5f);
        filler.With("InputPlaceContinuousFiller",
            ("itemTemplate", new TemplateRef(Items.Bottle)),
            ("inputPlaces", new object[] { packing.Ref() }),
            ("productionInputPlace", vine.Ref()),
            ("fillCooldown", 25f));
        filler.Box("Crate", V(0, 0.3f, 0), V(0.9f, 0.6f, 0.7f), Palette.WoodDark, "wood");
        filler.Cylinder("Bottles", V(0, 0.75f, 0), 0.5f, 0.3f, Palette.Glass);

        // Workers: each serves its jobs in priority order.
        var carToGrapes = (car.Ref(), grapeShelf.Ref("RedirectInputPlace"));
        var grapesToVine = (grapeShelf.Ref(), vine.Ref());
        var barrelsToLine = (barrelOutput.Ref(), bottling.Ref());
        var bottlesToLine = (bottleShelf.Ref(), packing.Ref());
        var cratesToTruck = (crateShelf.Ref(), truck.Ref());
        var jobs = new[]
        {
            // One worker alone brings from the car: two would both be sent to the grape shelf's last
            // free place (places are reserved only at pick-up) and one box would be left over.
            new[] { carToGrapes, cratesToTruck },
            new[] { grapesToVine, cratesToTruck },
            new[] { barrelsToLine, grapesToVine },
            new[] { bottlesToLine, cratesToTruck },
            new[] { cratesToTruck, grapesToVine },
            new[] { bottlesToLine, cratesToTruck },
        };
        for (int i = 0; i < jobs.Length; i++)
        {
            var worker = root.Child($"Worker {i + 1}", $"worker-{i + 1}").At(-12.5f + i * 5f, 0, 0).Turned(180);
            Workers.Worker(worker, jobs[i], new Vector2(0.3f, 2.5f));
        }

        return new Built(root, new[] { vine, bottlingMachine, packingMachine });
    }

    private static void BuildFloor(Node root)
    {
        var floor = root.Child("Floor");
        floor.With("NavMeshFloor", ("size", new Vector2(Width, Depth)));
        floor.Box("Concrete", V(0, -0.1f, 0), V(Width, 0.2f, Depth), Palette.Floor);
        floor.Box("AisleMiddle", V(0, 0.005f, 0), V(Width - 4f, 0.01f, 0.25f), Palette.Aisle);
        floor.Box("AisleBack", V(0, 0.005f, 5.2f), V(Width - 4f, 0.01f, 0.15f), Palette.Aisle);
        floor.Box("AisleFront", V(0, 0.005f, -5.2f), V(Width - 4f, 0.01f, 0.15f), Palette.Aisle);
        var walls = root.Child("Walls");
        walls.Box("Back", V(0, 0.6f, Depth / 2 + 0.15f), V(Width + 0.6f, 1.2f, 0.3f), Palette.Wall);
        walls.Box("Left", V(-Width / 2 - 0.15f, 0.6f, 0), V(0.3f, 1.2f, Depth), Palette.Wall);
        walls.Box("Right", V(Width / 2 + 0.15f, 0.6f, 0), V(0.3f, 1.2f, Depth), Palette.Wall);
    }

    private static void BuildVineMachine(Node vine, Node barrelShelf, Node barrelOutput)
    {
        var approach = vine.Child("Approach").At(0, 0, -1.9f);
        var holder = vine.Child("BarrelHolder").At(1.45f, 0, -0.6f);
        holder.Box("Stand", V(0, 0.05f, 0), V(0.6f, 0.1f, 0.6f), Palette.SteelDark);
        var vfx = vine.Child("ProductionVfx").At(0, 2.6f, 0);
        vfx.With("ParticleEffect",
            ("duration", 1f), ("loop", true), ("playOnAwake", false), ("emissionRate", 14f),
            ("startLifetime", 1.1f), ("startSpeed", 1.4f), ("startSize", 0.12f),
            ("startColor", new Hex("#8E4585")), ("endColor", new Hex("#6B2D5C00")),
            ("gravity", 2.5f), ("shape", "Hemisphere"), ("shapeRadius", 0.3f), ("maxParticles", 64));
        var (models, controllers) = Stations.Levels(vine, Stations.VineMachineLevel);
        vine.With("VineMachineInputPlace",
            ("approachPositionTransform", approach.Ref()),
            ("takeaway", barrelOutput.Ref()),
            ("barrelTakeaway", barrelShelf.Ref()),
            ("producedItem", new TemplateRef(Items.Barrel)),
            ("totalProductionDuration", 6f),
            ("barrelProductionHolder", holder.Ref()),
            ("productionVfx", vfx.Ref()));
        vine.With("Equipment", ("modelsByLevel", models), ("maxLevel", 3));
        vine.With("EquipmentAnimationPlayerOnProduction", ("equipmentAnimators", controllers), ("equipment", vine.Ref()), ("inputPlace", vine.Ref()));
        vine.With("NavMeshObstacle", ("size", V(2.6f, 3f, 2.4f)), ("center", V(0.2f, 1.5f, 0)), ("margin", 0.35f));
        Selection(vine, V(0, 1.4f, 0), V(2.6f, 2.8f, 2.6f));
        vine.With("RangeChecker", ("range", 3f));
        ProductionBar(vine);
    }

    /// <summary>The bar floating over the machine: a world-space canvas that turns to the camera.</summary>
    private static void ProductionBar(Node vine)
    {
        var canvas = vine.Child("ProductionBar").At(0, 3.9f, 0).Scaled(0.012f);
        canvas.Rect(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 24));
        canvas.With("Canvas", ("renderMode", "WorldSpace"));
        var bar = canvas.Element("Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 24)).Panel("#3A2E25E6", 12f);
        var fill = bar.Element("Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(142, 16));
        fill.With("UiImage", ("color", new Hex(Palette.GrapeLight)), ("sprite", "rounded"), ("cornerRadius", 8f), ("imageType", "Filled"), ("fillMethod", "Horizontal"), ("fillAmount", 0f));
        bar.With("FillSlider", ("fillImage", fill.Ref()), ("isEmptyAtStart", true), ("updateFullDuration", 0.3f));
        canvas.With("ProductionTimer", ("holder", bar.Ref()), ("fillImage", bar.Ref()), ("vineMachine", vine.Ref()));
    }

    /// <summary>A conveyor with two curved candidate paths, its machine and the end trigger.</summary>
    private static (Node Machine, Node Converter) BuildLine(Node line, string machineName, float length, float bend, float converterAt, string target, string accent, Ref output, Vector3 approach)
    {
        var belt = Stations.Belt(line, length);
        var approachNode = line.Child("Approach").At(approach);
        const float y = 0.77f;
        var pathA = line.Child("PathA");
        pathA.With("BezierPath", ("points", new object[] { V(0.3f, y, 0), V(length / 3, y, bend), V(2 * length / 3, y, -bend), V(length - 0.2f, y, 0) }));
        var pathB = line.Child("PathB");
        pathB.With("BezierPath", ("points", new object[] { V(0.3f, y, 0), V(length / 3, y, -bend), V(2 * length / 3, y, bend), V(length - 0.2f, y, 0) }));

        var machine = line.Child(machineName, "machine").At(converterAt, 0, 0);
        var (models, controllers) = Stations.Levels(machine, (model, level) => Stations.LineMachineLevel(model, level, accent));
        machine.With("Equipment", ("modelsByLevel", models), ("maxLevel", 3));
        machine.With("ConveyorEquipmentAnimationPlayer", ("equipmentAnimators", controllers));
        var converter = machine.Child("Converter").At(0, y, 0);
        converter.With("BoxCollider", ("size", V(0.3f, 0.8f, 2.2f)), ("center", V(0, 0.3f, 0)), ("isTrigger", true));
        converter.With("ConveyorItemConverter", ("targetItemTemplate", new TemplateRef(target)));
        Selection(machine, V(0, 1.3f, 0), V(2.2f, 2.6f, 2.4f));

        var end = line.Child("End").At(length - 0.2f, y, 0);
        end.With("BoxCollider", ("size", V(0.4f, 0.8f, 2.2f)), ("center", V(0, 0.3f, 0)), ("isTrigger", true));
        end.With("LineEndTrigger", ("shouldDisableSameItem", true));

        line.With("ConveyorInputPlace",
            ("approachPositionTransform", approachNode.Ref()),
            ("takeaway", output),
            ("itemHolderOnLineTemplate", new TemplateRef(Items.Holder)),
            ("linePaths", new object[] { pathA.Ref(), pathB.Ref() }),
            ("itemMovementSpeedOnLine", 1.2f),
            ("freeLineIn", 1.6f),
            ("animationPlayer", machine.Ref()));
        line.With("ConveyorLineAnimator", ("conveyorRenderer", belt.Ref()), ("config", new (string, object?)[] { ("OffsetSpeed", 0.35f) }));
        line.With("NavMeshObstacle", ("size", V(length + 0.6f, 1.2f, 2.4f)), ("center", V(length / 2, 0.6f, 0)), ("margin", 0.35f));
        return (machine, converter);
    }

    private static void BuildCrateStack(Node crates, Node converter)
    {
        crates.Box("Pallet", V(0, 0.06f, 0), V(0.8f, 0.12f, 0.6f), Palette.WoodDark, "wood");
        var places = new List<object>();
        for (int i = 0; i < 4; i++)
        {
            var place = crates.Child($"Slot {i}", $"slot-{i}").At(0, 0.12f + i * 0.26f, 0);
            place.Add("ItemPlace");
            places.Add(place.Ref());
        }
        crates.With("EmptyCrateStorage",
            ("emptyCrateTemplate", new TemplateRef(Items.EmptyCrate)),
            ("emptyCrateItemPlaces", places),
            ("itemConverter", converter.Ref()),
            ("fillDelay", 4f));
        crates.With("NavMeshObstacle", ("size", V(0.9f, 1.2f, 0.7f)), ("center", V(0, 0.6f, 0)), ("margin", 0.3f));
    }

    /// <summary>The volume a tap must hit to pick the machine.</summary>
    private static void Selection(Node machine, Vector3 center, Vector3 size)
    {
        var trigger = machine.Child("SelectTrigger").OnLayer(8);
        trigger.With("BoxCollider", ("center", center), ("size", size), ("isTrigger", true));
        trigger.With("EquipmentSelectTrigger");
    }
}
