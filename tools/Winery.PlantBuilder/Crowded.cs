using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>
/// A plant laid out the way the real one is careful not to be, to show that a crowded layout loses
/// no goods. Three workers share the same jobs: boxes from the car to a grape shelf of two places,
/// and on to the vine machine. The vine machine's output shelf has one place, and a fourth worker
/// fills that place with barrels from a store while the machine runs. The bottling line hands its
/// bottles through a chute to a bottle shelf of two places that a filler stocks as well. One worker
/// takes barrels from the output shelf to the line, and one alone empties the bottle shelf into
/// the truck, so the bottle shelf is often full.
/// </summary>
internal static class Crowded
{
    public static Plant.Built Build()
    {
        var root = new Node("crowded", "Crowded plant");
        Plant.BuildFloor(root);

        var car = root.Child("DeliveryCar").At(-8.95f, 0, Plant.FrontRow);
        Vehicles.DeliveryCar(car, cabSide: -1, aisleSide: 1);

        var grapeShelf = root.Child("GrapeShelf").At(-5.35f, 0, Plant.FrontRow - 0.1f).Turned(180);
        var grapePickUp = Stations.Shelf(grapeShelf, 2, 1, new Vector2(0.72f, 0.6f));
        grapeShelf.With("RedirectInputPlace", ("approachPositionTransform", grapePickUp.Ref()), ("takeaway", grapeShelf.Ref()));
        Stations.Stock(grapeShelf, Items.Box, 1);

        var barrelShelf = root.Child("BarrelShelf").At(-7.2f, 0, Plant.BackRow + 0.2f);
        var barrelPickUp = Stations.Shelf(barrelShelf, 3, 1, new Vector2(0.66f, 0.66f));
        barrelShelf.With("RedirectInputPlace", ("approachPositionTransform", barrelPickUp.Ref()), ("takeaway", barrelShelf.Ref()));
        Stations.Stock(barrelShelf, Items.Barrel, 2);

        var barrelOutput = root.Child("BarrelOutputShelf").At(-1.85f, 0, Plant.BackRow + 0.2f);
        var outputPickUp = Stations.Shelf(barrelOutput, 1, 1, new Vector2(0.7f, 0.66f));
        barrelOutput.With("RedirectInputPlace", ("approachPositionTransform", outputPickUp.Ref()), ("takeaway", barrelOutput.Ref()));

        var vine = root.Child("VineMachine").At(-4.4f, 0, Plant.BackRow);
        Plant.BuildVineMachine(vine, barrelShelf, barrelOutput);
        barrelShelf.With("InputPlaceFillerOnProduction",
            ("itemTemplate", new TemplateRef(Items.Barrel)),
            ("inputPlace", barrelShelf.Ref("RedirectInputPlace")),
            ("productionInputPlace", vine.Ref()));

        // The fourth worker's barrels come from a store of their own, so that the machine always has its barrels.
        var barrelStore = root.Child("BarrelStore").At(-1.5f, 0, Plant.FrontRow - 0.1f).Turned(180);
        var storePickUp = Stations.Shelf(barrelStore, 3, 1, new Vector2(0.66f, 0.66f));
        barrelStore.With("RedirectInputPlace", ("approachPositionTransform", storePickUp.Ref()), ("takeaway", barrelStore.Ref()));
        Stations.Stock(barrelStore, Items.Barrel, 3);
        barrelStore.With("InputPlaceContinuousFiller",
            ("itemTemplate", new TemplateRef(Items.Barrel)),
            ("inputPlaces", new object[] { barrelStore.Ref("RedirectInputPlace") }),
            ("productionInputPlace", vine.Ref()),
            ("fillCooldown", 5f));

        // The line hands its bottles through a chute to a shelf that a filler stocks too: the line's
        // reservations are the chute's, so a bottle may reach the end with the shelf full.
        var bottleShelf = root.Child("BottleShelf").At(4.65f, 0, Plant.BackRow + 0.2f);
        var bottlePickUp = Stations.Shelf(bottleShelf, 2, 1, new Vector2(0.46f, 0.5f));
        bottleShelf.With("RedirectInputPlace", ("approachPositionTransform", bottlePickUp.Ref()), ("takeaway", bottleShelf.Ref()));
        bottleShelf.With("InputPlaceContinuousFiller",
            ("itemTemplate", new TemplateRef(Items.Bottle)),
            ("inputPlaces", new object[] { bottleShelf.Ref("RedirectInputPlace") }),
            ("productionInputPlace", vine.Ref()),
            ("fillCooldown", 2f));
        var chute = root.Child("BottleChute").At(4.0f, Stations.BoardTop, Plant.BackRow);
        chute.With("TakeawayToInputPlace", ("takeawayPosition", chute.Ref()), ("inputPlace", bottleShelf.Ref("RedirectInputPlace")));

        var bottling = root.Child("BottlingLine").At(-0.9f, 0, Plant.BackRow);
        var (bottlingMachine, _) = Plant.BuildLine(bottling, "BottlingMachine", length: 4.6f, converterAt: 2.3f, target: Items.Bottle, accent: Palette.Glass, output: chute.Ref(), aisleSide: -1);

        var truck = root.Child("ShippingTruck").At(8.5f, 0, Plant.BackRow);
        Vehicles.ShippingTruck(truck, cabSide: 1, aisleSide: -1);

        var carToGrapes = (car.Ref(), grapeShelf.Ref("RedirectInputPlace"));
        var grapesToVine = (grapeShelf.Ref(), vine.Ref());
        var barrelsToOutput = (barrelStore.Ref(), barrelOutput.Ref("RedirectInputPlace"));
        var barrelsToLine = (barrelOutput.Ref(), bottling.Ref("ConveyorInputPlace"));
        var bottlesToTruck = (bottleShelf.Ref(), truck.Ref());
        var jobs = new (Vector3 Home, (Ref, Ref)[] Jobs)[]
        {
            (V(-7.6f, 0, -0.5f), new[] { carToGrapes, grapesToVine }),
            (V(-6.6f, 0, -0.3f), new[] { carToGrapes, grapesToVine }),
            (V(-5.6f, 0, -0.5f), new[] { carToGrapes, grapesToVine }),
            (V(-3.0f, 0, -0.4f), new[] { barrelsToOutput }),
            (V(-1.6f, 0, 0.4f), new[] { barrelsToLine }),
            (V(6.5f, 0, 0.2f), new[] { bottlesToTruck }),
        };
        for (int i = 0; i < jobs.Length; i++)
        {
            var worker = root.Child($"Worker {i + 1}", $"worker-{i + 1}").At(jobs[i].Home).Turned(180);
            Workers.Worker(worker, jobs[i].Jobs, new Vector2(0.1f, 0.9f));
        }

        return new Plant.Built(root, new[] { vine, bottlingMachine });
    }
}
