using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>
/// The delivery car and the shipping truck: a cab with windows and lights, a chassis on wheels, an
/// open bed with its load on show. Both are built along x with the cab at the end given by
/// <c>cabSide</c> (−1: the cab at −x), so each can face the wall gate it came in through.
/// </summary>
internal static class Vehicles
{
    private const float WheelDiameter = 0.7f;

    public const float CarLength = 3.9f;
    public const float CarWidth = 1.9f;
    public const float TruckLength = 4.5f;
    public const float TruckWidth = 2.1f;

    /// <summary>The small delivery car: a purple cab, a cream bed with four boxes of grapes; workers take boxes from its <paramref name="aisleSide"/> (±1 along z).</summary>
    public static void DeliveryCar(Node car, float cabSide, float aisleSide)
    {
        var bed = Body(car, CarLength, CarWidth, cabLength: 1.35f, cabHeight: 1.75f, cabSide, Palette.CarCab, Palette.CarBody, bedFloor: 0.78f, sideHeight: 0.34f, rearAxles: 1);
        Load(bed, new Vector2(0.7f, 0.6f), (at, name) => Items.GrapeBoxShapes(car, at, name));

        var pickUp = car.Child("PickUp");
        pickUp.Position = V(bed.X, 0, aisleSide * (CarWidth / 2 + 0.8f));
        car.With("CarTakeaway", ("takeawayPosition", pickUp.Ref()), ("itemTemplate", new TemplateRef(Items.Box)));
        car.With("NavMeshObstacle", ("size", V(CarLength + 0.1f, 2f, CarWidth + 0.1f)), ("center", V(0, 1f, 0)), ("margin", 0.35f));
    }

    /// <summary>The shipping truck: a blue cab and a flat bed of crates; workers hand crates in from its <paramref name="aisleSide"/>.</summary>
    public static void ShippingTruck(Node truck, float cabSide, float aisleSide)
    {
        var bed = Body(truck, TruckLength, TruckWidth, cabLength: 1.45f, cabHeight: 2.05f, cabSide, Palette.TruckCab, Palette.Wall, bedFloor: 0.92f, sideHeight: 0.3f, rearAxles: 1);
        // The crates stand at the rear: there is room by the cab for the ones on their way.
        Load(bed - V(cabSide * 0.5f, 0, 0), new Vector2(0.7f, 0.56f), (at, name) => Items.CrateShapes(truck, at, full: true, name));

        var cargo = truck.Child("Cargo");
        cargo.Add("DefaultTakeaway").Set("takeawayPosition", cargo.Ref());
        var approach = truck.Child("Approach");
        approach.Position = V(bed.X, 0, aisleSide * (TruckWidth / 2 + 0.8f));
        truck.With("DestroyInputPlace", ("approachPositionTransform", approach.Ref()), ("takeaway", cargo.Ref()));
        truck.With("NavMeshObstacle", ("size", V(TruckLength + 0.1f, 2.6f, TruckWidth + 0.1f)), ("center", V(0, 1.3f, 0)), ("margin", 0.35f));
    }

    /// <summary>Two by two of a load around <paramref name="centre"/>, <paramref name="pitch"/> apart; each named Load0 to Load3.</summary>
    private static void Load(Vector3 centre, Vector2 pitch, Action<Vector3, string> place)
    {
        int n = 0;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                place(centre + V((i - 0.5f) * pitch.X, 0, (j - 0.5f) * pitch.Y), $"Load{n++}");
    }

    /// <summary>
    /// Chassis, wheels, cab and an open bed behind it, on <paramref name="rearAxles"/> axles under the bed; returns the middle of the bed's floor, where
    /// the load stands.
    /// </summary>
    private static Vector3 Body(Node model, float length, float width, float cabLength, float cabHeight, float cabSide, string cabColor, string bedColor, float bedFloor, float sideHeight, int rearAxles)
    {
        float half = length / 2, w = width / 2;
        float chassisY = WheelDiameter / 2 + 0.08f;
        model.Box("Chassis", V(0, chassisY, 0), V(length - 0.3f, 0.2f, width - 0.5f), Palette.Ring);
        model.Box("BumperFront", V(cabSide * (half - 0.05f), chassisY, 0), V(0.12f, 0.16f, width), Palette.SteelDark);

        // Axles: one under the cab, the others under the bed.
        var axles = new List<float> { cabSide * (half - cabLength * 0.55f) };
        for (int i = 0; i < rearAxles; i++) axles.Add(-cabSide * (half - 0.65f - i * (WheelDiameter + 0.08f)));
        int n = 0;
        foreach (var x in axles)
            foreach (var z in new[] { -w + 0.16f, w - 0.16f })
            {
                model.Cylinder($"Wheel{n}", V(x, WheelDiameter / 2, z), WheelDiameter, 0.3f, Palette.Tyre, rotation: V(90, 0, 0));
                model.Cylinder($"Hub{n++}", V(x, WheelDiameter / 2, z), 0.3f, 0.32f, Palette.Hubcap, rotation: V(90, 0, 0));
            }

        // Cab: a cabin with a lower bonnet in front, glass on the front and both sides, two lamps.
        float cabBack = cabSide * (half - cabLength), cabFront = cabSide * half;
        float bottom = chassisY + 0.1f;
        float bonnet = 0.45f;
        float cabinFrom = cabFront - cabSide * bonnet;
        var cabinMid = V((cabBack + cabinFrom) / 2, (bottom + cabHeight) / 2, 0);
        float cabinLength = MathF.Abs(cabinFrom - cabBack);
        model.Box("Cabin", cabinMid, V(cabinLength, cabHeight - bottom, width), cabColor);
        float bonnetTop = bottom + (cabHeight - bottom) * 0.45f;
        model.Box("Bonnet", V((cabinFrom + cabFront) / 2, (bottom + bonnetTop) / 2, 0), V(bonnet, bonnetTop - bottom, width - 0.1f), cabColor);
        float glassLow = bonnetTop + 0.08f, glassHigh = cabHeight - 0.12f;
        float glassY = (glassLow + glassHigh) / 2, glassH = glassHigh - glassLow;
        model.Box("Windscreen", V(cabinFrom + cabSide * 0.015f, glassY, 0), V(0.04f, glassH, width - 0.3f), Palette.Window);
        foreach (var (side, z) in new[] { ("L", -w), ("R", w) })
        {
            model.Box("Window" + side, V(cabinMid.X + cabSide * 0.08f, glassY, z + MathF.Sign(z) * 0.015f), V(cabinLength * 0.6f, glassH, 0.04f), Palette.Window);
            model.Box("Lamp" + side, V(cabFront + cabSide * 0.015f, bottom + 0.18f, z * 0.7f), V(0.04f, 0.14f, 0.26f), Palette.Headlight);
        }

        // Bed: a floor with low sides and a tailgate, open at the top so the load shows.
        float bedFrom = cabBack - cabSide * 0.06f, bedTo = -cabFront;
        float bedMidX = (bedFrom + bedTo) / 2, bedLength = MathF.Abs(bedTo - bedFrom);
        model.Box("BedFloor", V(bedMidX, (bottom + bedFloor) / 2, 0), V(bedLength, bedFloor - bottom, width), bedColor);
        float sideY = bedFloor + sideHeight / 2;
        model.Box("SideL", V(bedMidX, sideY, -w + 0.04f), V(bedLength, sideHeight, 0.08f), bedColor);
        model.Box("SideR", V(bedMidX, sideY, w - 0.04f), V(bedLength, sideHeight, 0.08f), bedColor);
        model.Box("Tailgate", V(bedTo + cabSide * 0.04f, sideY, 0), V(0.08f, sideHeight, width), bedColor);
        return V(bedMidX, bedFloor, 0);
    }
}
