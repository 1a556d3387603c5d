using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>
/// One wine plant on a 22 × 13 m floor whose goods read left to right (+x) in two rows either
/// side of a middle aisle. The back row makes wine: empty barrels wait left of the vine machine,
/// filled ones leave on its right for the bottling line, whose bottles gather on the bottle shelf.
/// The front row ships it: the delivery car and the grape shelf at the gate on the left, then the
/// packing line, which starts where the grapes end and runs past the bottling line, and the crate
/// shelf at its end; the shipping truck waits at the right-hand gate across the aisle. Every
/// shelf starts stocked, so the workers, who wait on the aisle by their jobs, set the lines going
/// within the first seconds.
/// </summary>
internal static class Plant
{
    public const float Width = 22f;
    public const float Depth = 13f;

    /// <summary>Middles of the two rows along z; the aisle lies between them.</summary>
    public const float BackRow = 3.2f;
    public const float FrontRow = -3.2f;

    /// <summary>Half the aisle's width: where pick-ups and drop-offs stand.</summary>
    public const float AisleEdge = 1.5f;

    /// <summary>A built plant: its root and its machines, which the scene's equipment system lists.</summary>
    public sealed record Built(Node Root, IReadOnlyList<Node> Machines);

    public static Built Build(string prefix, Vector3 offset)
    {
        var root = new Node(prefix + "plant", "Plant").At(offset);
        BuildFloor(root);

        // Front row, left: the car brings grapes to the grape shelf.
        var car = root.Child("DeliveryCar").At(-8.95f, 0, FrontRow);
        Vehicles.DeliveryCar(car, cabSide: -1, aisleSide: 1);

        var grapeShelf = root.Child("GrapeShelf").At(-5.35f, 0, FrontRow - 0.1f).Turned(180);
        var grapePickUp = Stations.Shelf(grapeShelf, 3, 2, new Vector2(0.72f, 0.6f));
        grapeShelf.With("RedirectInputPlace", ("approachPositionTransform", grapePickUp.Ref()), ("takeaway", grapeShelf.Ref()));
        Stations.Stock(grapeShelf, Items.Box, 4);

        // Back row: barrels in, the vine machine, barrels out, the bottling line, bottles.
        var barrelShelf = root.Child("BarrelShelf").At(-7.2f, 0, BackRow + 0.2f);
        var barrelPickUp = Stations.Shelf(barrelShelf, 3, 2, new Vector2(0.66f, 0.66f));
        barrelShelf.With("RedirectInputPlace", ("approachPositionTransform", barrelPickUp.Ref()), ("takeaway", barrelShelf.Ref()));
        Stations.Stock(barrelShelf, Items.Barrel, 5);

        var barrelOutput = root.Child("BarrelOutputShelf").At(-1.85f, 0, BackRow + 0.2f);
        Stations.Shelf(barrelOutput, 1, 2, new Vector2(0.7f, 0.66f));
        Stations.Stock(barrelOutput, Items.Barrel, 1);

        var vine = root.Child("VineMachine").At(-4.4f, 0, BackRow);
        BuildVineMachine(vine, barrelShelf, barrelOutput);
        barrelShelf.With("InputPlaceFillerOnProduction",
            ("itemTemplate", new TemplateRef(Items.Barrel)),
            ("inputPlace", barrelShelf.Ref("RedirectInputPlace")),
            ("productionInputPlace", vine.Ref()));

        var bottleShelf = root.Child("BottleShelf").At(4.65f, 0, BackRow + 0.2f);
        Stations.Shelf(bottleShelf, 3, 2, new Vector2(0.46f, 0.5f));
        Stations.Stock(bottleShelf, Items.Bottle, 3);

        var bottling = root.Child("BottlingLine").At(-0.9f, 0, BackRow);
        var (bottlingMachine, _) = BuildLine(bottling, "BottlingMachine", length: 4.6f, converterAt: 2.3f, target: Items.Bottle, accent: Palette.Glass, output: bottleShelf.Ref(), aisleSide: -1);

        // Front row, right: bottles to crates, crates to the truck.
        var crateShelf = root.Child("CrateShelf").At(8.1f, 0, FrontRow - 0.1f).Turned(180);
        var cratePickUp = Stations.Shelf(crateShelf, 4, 2, new Vector2(0.72f, 0.6f));
        crateShelf.With("RedirectInputPlace", ("approachPositionTransform", cratePickUp.Ref()), ("takeaway", crateShelf.Ref()));
        Stations.Stock(crateShelf, Items.Crate, 3);

        // The packing line hands its crates straight to the crate shelf at its end.
        var chute = root.Child("CrateChute").At(6.3f, Stations.BoardTop, FrontRow);
        chute.With("TakeawayToInputPlace", ("takeawayPosition", chute.Ref()), ("inputPlace", crateShelf.Ref("RedirectInputPlace")));

        var packing = root.Child("PackingLine").At(-2.0f, 0, FrontRow);
        var (packingMachine, packingConverter) = BuildLine(packing, "PackingMachine", length: 8.2f, converterAt: 4.1f, target: Items.Crate, accent: Palette.Cap, output: chute.Ref(), aisleSide: 1);

        var crates = root.Child("EmptyCrateStack").At(2.1f, 0, FrontRow - 2.0f);
        BuildCrateStack(crates, packingConverter);

        var truck = root.Child("ShippingTruck").At(8.5f, 0, BackRow);
        Vehicles.ShippingTruck(truck, cabSide: 1, aisleSide: -1);

        var filler = root.Child("BottleFiller").At(-2.65f, 0, FrontRow - 0.2f);
        filler.With("InputPlaceContinuousFiller",
            ("itemTemplate", new TemplateRef(Items.Bottle)),
            ("inputPlaces", new object[] { packing.Ref() }),
            ("productionInputPlace", vine.Ref()),
            ("fillCooldown", 6f));
        filler.Box("Crate", V(0, 0.35f, 0), V(0.8f, 0.7f, 0.8f), Palette.WoodDark, "wood");
        int b = 0;
        foreach (var x in new[] { -0.18f, 0.18f })
            foreach (var z in new[] { -0.18f, 0.18f })
                filler.Cylinder($"Bottle{b++}", V(x, 0.85f, z), 0.2f, 0.3f, Palette.Glass);
        filler.With("NavMeshObstacle", ("size", V(0.8f, 1.1f, 0.8f)), ("center", V(0, 0.55f, 0)), ("margin", 0.3f));

        // Workers: each serves its jobs in priority order and waits on the aisle by the first.
        var carToGrapes = (car.Ref(), grapeShelf.Ref("RedirectInputPlace"));
        var grapesToVine = (grapeShelf.Ref(), vine.Ref());
        var barrelsToLine = (barrelOutput.Ref(), bottling.Ref());
        var bottlesToLine = (bottleShelf.Ref(), packing.Ref());
        var cratesToTruck = (crateShelf.Ref(), truck.Ref());
        var jobs = new (Vector3 Home, (Ref, Ref)[] Jobs)[]
        {
            // One worker alone brings from the car: two would both be sent to the grape shelf's last
            // free place (places are reserved only at pick-up) and one box would be left over. One
            // alone feeds the vine machine too, for the same reason: a second box would be wasted.
            // The others help only next door, so nobody crosses the plant while their own job waits.
            (V(-7.3f, 0, -0.5f), new[] { carToGrapes, barrelsToLine }),
            (V(-4.6f, 0, 0.3f), new[] { grapesToVine, barrelsToLine }),
            (V(-1.6f, 0, 0.4f), new[] { barrelsToLine, bottlesToLine }),
            (V(2.6f, 0, 0.1f), new[] { bottlesToLine, cratesToTruck }),
            (V(7.0f, 0, -0.4f), new[] { cratesToTruck, bottlesToLine }),
            (V(0.6f, 0, -0.4f), new[] { bottlesToLine, cratesToTruck }),
        };
        for (int i = 0; i < jobs.Length; i++)
        {
            var worker = root.Child($"Worker {i + 1}", $"worker-{i + 1}").At(jobs[i].Home).Turned(180);
            Workers.Worker(worker, jobs[i].Jobs, new Vector2(0.1f, 0.9f));
        }

        return new Built(root, new[] { vine, bottlingMachine, packingMachine });
    }

    internal static void BuildFloor(Node root)
    {
        var floor = root.Child("Floor");
        floor.With("NavMeshFloor", ("size", new Vector2(Width, Depth)));
        floor.Box("Concrete", V(0, -0.1f, 0), V(Width, 0.2f, Depth), Palette.Floor);
        // Markings rise 8 mm, below the 1 cm above the floor that shadows are drawn at: a shadow
        // falls on a marking instead of tying with it in depth, which flickers as the view moves.
        floor.Box("AisleBack", V(0, 0.004f, AisleEdge + 0.3f), V(Width - 1f, 0.008f, 0.14f), Palette.Aisle);
        floor.Box("AisleFront", V(0, 0.004f, -AisleEdge - 0.3f), V(Width - 1f, 0.008f, 0.14f), Palette.Aisle);
        // Striped bays where the vehicles park, at the gates they came in by.
        floor.Box("CarBay", V(-8.95f, 0.004f, FrontRow), V(Vehicles.CarLength + 0.6f, 0.008f, Vehicles.CarWidth + 0.5f), Palette.Aisle, "stripes");
        floor.Box("TruckBay", V(8.5f, 0.004f, BackRow), V(Vehicles.TruckLength + 0.6f, 0.008f, Vehicles.TruckWidth + 0.5f), Palette.Aisle, "stripes");

        var walls = root.Child("Walls").FoldShapes();
        const float h = 1.0f, t = 0.3f, gate = 3.0f;
        float x = Width / 2 + t / 2, z = Depth / 2;
        walls.Box("Back", V(0, h / 2, z + t / 2), V(Width + 2 * t, h, t), Palette.Wall);
        // The side walls open where the vehicles came in: the car's gate in front, the truck's at the back.
        WallWithGate(walls, "Left", -x, FrontRow, gate, z, h, t);
        WallWithGate(walls, "Right", x, BackRow, gate, z, h, t);
    }

    /// <summary>A side wall along z at <paramref name="x"/>, from −<paramref name="halfDepth"/> to the back, with a gate <paramref name="gate"/> wide centred on <paramref name="gateZ"/>.</summary>
    private static void WallWithGate(Node walls, string side, float x, float gateZ, float gate, float halfDepth, float h, float t)
    {
        float low = gateZ - gate / 2, high = gateZ + gate / 2;
        walls.Box(side + "Front", V(x, h / 2, (-halfDepth + low) / 2), V(t, h, low + halfDepth), Palette.Wall);
        walls.Box(side + "Back", V(x, h / 2, (high + halfDepth) / 2), V(t, h, halfDepth - high), Palette.Wall);
        walls.Box(side + "GatePostA", V(x, h * 0.75f, low), V(t + 0.06f, h * 1.5f, 0.2f), Palette.Aisle, "stripes");
        walls.Box(side + "GatePostB", V(x, h * 0.75f, high), V(t + 0.06f, h * 1.5f, 0.2f), Palette.Aisle, "stripes");
    }

    internal static void BuildVineMachine(Node vine, Node barrelShelf, Node barrelOutput)
    {
        var barrelAt = V(1.5f, 0.1f, -0.55f);
        var approach = vine.Child("Approach").At(0, 0, AisleEdge - BackRow);
        var holder = vine.Child("BarrelHolder").At(barrelAt);
        holder.Box("Stand", V(0, -0.05f, 0), V(0.66f, 0.1f, 0.66f), Palette.SteelDark);
        var vfx = vine.Child("ProductionVfx").At(0, 2.9f, 0);
        vfx.With("ParticleEffect",
            ("duration", 1f), ("loop", true), ("playOnAwake", false), ("emissionRate", 14f),
            ("startLifetime", 1.1f), ("startSpeed", 1.4f), ("startSize", 0.14f),
            ("startColor", new Hex("#8E4585")), ("endColor", new Hex("#6B2D5C00")),
            ("gravity", 2.5f), ("shape", "Hemisphere"), ("shapeRadius", 0.3f), ("maxParticles", 64));
        var (models, controllers) = Stations.Levels(vine, (model, level) => Stations.VineMachineLevel(model, level, barrelAt));
        vine.With("VineMachineInputPlace",
            ("approachPositionTransform", approach.Ref()),
            ("takeaway", barrelOutput.Ref()),
            ("barrelTakeaway", barrelShelf.Ref()),
            ("producedItem", new TemplateRef(Items.Barrel)),
            ("totalProductionDuration", 4.5f),
            ("barrelProductionHolder", holder.Ref()),
            ("productionVfx", vfx.Ref()));
        vine.With("Equipment", ("modelsByLevel", models), ("maxLevel", 3));
        vine.With("EquipmentAnimationPlayerOnProduction", ("equipmentAnimators", controllers), ("equipment", vine.Ref()), ("inputPlace", vine.Ref()));
        vine.With("NavMeshObstacle", ("size", V(2.6f, 3f, 2.4f)), ("center", V(0.2f, 1.5f, 0)), ("margin", 0.35f));
        Selection(vine, V(0.2f, 1.5f, 0), V(2.8f, 3.0f, 2.6f));
        vine.With("RangeChecker", ("range", 3f));
        Stations.TapHint(vine, V(0, 3.75f, 0));
        ProductionBar(vine);
    }

    /// <summary>The bar floating over the machine: a world-space canvas that turns to the camera.</summary>
    private static void ProductionBar(Node vine)
    {
        var canvas = vine.Child("ProductionBar").At(0, 4.7f, 0).Scaled(0.012f);
        canvas.Rect(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 24));
        canvas.With("Canvas", ("renderMode", "WorldSpace"));
        var bar = canvas.Element("Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 24)).Panel("#3A2E25E6", 12f);
        var fill = bar.Element("Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(142, 16));
        fill.With("UiImage", ("color", new Hex(Palette.GrapeLight)), ("sprite", "rounded"), ("cornerRadius", 8f), ("imageType", "Filled"), ("fillMethod", "Horizontal"), ("fillAmount", 0f));
        bar.With("FillSlider", ("fillImage", fill.Ref()), ("isEmptyAtStart", true), ("updateFullDuration", 0.3f));
        canvas.With("ProductionTimer", ("holder", bar.Ref()), ("fillImage", bar.Ref()), ("vineMachine", vine.Ref()));
    }

    /// <summary>
    /// A conveyor along +x with two curved candidate paths, its machine and the end trigger; workers
    /// hand items on at its start from <paramref name="aisleSide"/> (±1 along z).
    /// </summary>
    internal static (Node Machine, Node Converter) BuildLine(Node line, string machineName, float length, float converterAt, string target, string accent, Ref output, float aisleSide)
    {
        var belt = Stations.Belt(line, length);
        var approachNode = line.Child("Approach").At(0.2f, 0, aisleSide * (BackRow - AisleEdge));
        const float y = Stations.BeltTop;
        const float bend = 0.55f;
        var pathA = line.Child("PathA");
        pathA.With("BezierPath", ("points", new object[] { V(0.35f, y, 0), V(length / 3, y, bend), V(2 * length / 3, y, -bend), V(length - 0.25f, y, 0) }));
        var pathB = line.Child("PathB");
        pathB.With("BezierPath", ("points", new object[] { V(0.35f, y, 0), V(length / 3, y, -bend), V(2 * length / 3, y, bend), V(length - 0.25f, y, 0) }));

        var machine = line.Child(machineName, "machine").At(converterAt, 0, 0);
        var (models, controllers) = Stations.Levels(machine, (model, level) => Stations.LineMachineLevel(model, level, accent));
        machine.With("Equipment", ("modelsByLevel", models), ("maxLevel", 3));
        machine.With("ConveyorEquipmentAnimationPlayer", ("equipmentAnimators", controllers));
        var converter = machine.Child("Converter").At(0, y, 0);
        converter.With("BoxCollider", ("size", V(0.3f, 0.8f, 2.2f)), ("center", V(0, 0.3f, 0)), ("isTrigger", true));
        converter.With("ConveyorItemConverter", ("targetItemTemplate", new TemplateRef(target)));
        Selection(machine, V(0, 1.4f, 0), V(2.2f, 2.8f, 2.6f));
        Stations.TapHint(machine, V(0, 3.45f, 0));

        var end = line.Child("End").At(length - 0.25f, y, 0);
        end.With("BoxCollider", ("size", V(0.4f, 0.8f, 2.2f)), ("center", V(0, 0.3f, 0)), ("isTrigger", true));
        end.With("LineEndTrigger", ("shouldDisableSameItem", true));

        line.With("ConveyorInputPlace",
            ("approachPositionTransform", approachNode.Ref()),
            ("takeaway", output),
            ("itemHolderOnLineTemplate", new TemplateRef(Items.Holder)),
            ("linePaths", new object[] { pathA.Ref(), pathB.Ref() }),
            ("itemMovementSpeedOnLine", 0.8f),
            ("freeLineIn", 1.5f),
            ("animationPlayer", machine.Ref()));
        line.With("ConveyorLineAnimator", ("conveyorRenderer", belt.Ref()), ("config", new (string, object?)[] { ("OffsetSpeed", 0.35f) }));
        line.With("NavMeshObstacle", ("size", V(length + 0.6f, 1.2f, 2.4f)), ("center", V(length / 2, 0.6f, 0)), ("margin", 0.35f));
        return (machine, converter);
    }

    private static void BuildCrateStack(Node crates, Node converter)
    {
        crates.Box("Pallet", V(0, 0.06f, 0), V(0.9f, 0.12f, 0.7f), Palette.WoodDark, "wood");
        var places = new List<object>();
        for (int i = 0; i < 4; i++)
        {
            var place = crates.Child($"Slot {i}", $"slot-{i}").At(0, 0.12f + i * (Items.CrateHeight + 0.01f), 0);
            place.Add("ItemPlace");
            places.Add(place.Ref());
        }
        crates.With("EmptyCrateStorage",
            ("emptyCrateTemplate", new TemplateRef(Items.EmptyCrate)),
            ("emptyCrateItemPlaces", places),
            ("itemConverter", converter.Ref()),
            ("fillDelay", 2.5f));
        crates.With("NavMeshObstacle", ("size", V(1.0f, 1.4f, 0.8f)), ("center", V(0, 0.7f, 0)), ("margin", 0.3f));
    }

    /// <summary>The volume a tap must hit to pick the machine.</summary>
    private static void Selection(Node machine, Vector3 center, Vector3 size)
    {
        var trigger = machine.Child("SelectTrigger").OnLayer(8);
        trigger.With("BoxCollider", ("center", center), ("size", size), ("isTrigger", true));
        trigger.With("EquipmentSelectTrigger");
    }
}
