using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>A worker: a rounded body in overalls whose limbs the worker animator swings, and a cart.</summary>
internal static class Workers
{
    public static readonly string[] ItemTypes = { "Box", "Barrel", "Bottle", "Crate", "EmptyCrate" };

    private const float ShoulderX = 0.27f;
    private const float ShoulderY = 1.22f;
    private const float ArmLength = 0.48f;

    /// <summary>How far the pushing clip swings the arms forward (the middle of its sway), in degrees.</summary>
    private const float PushAngle = 70f;

    private const float CartBedTop = 0.44f;
    private const float CartBedZ = 0.9f;
    private const float CartHalf = 0.36f;
    private const float CartWheel = CartBedTop - 0.05f;

    /// <summary>Where the hands are while pushing: the cart's handle goes exactly there.</summary>
    public static Vector3 PushingHand(float side)
    {
        float a = PushAngle * MathF.PI / 180f;
        return V(side * ShoulderX, ShoulderY - ArmLength * MathF.Cos(a), ArmLength * MathF.Sin(a));
    }

    public static Node Worker(Node worker, IEnumerable<(Ref From, Ref To)> jobs, Vector2 delayRange)
    {
        worker.OnLayer(10);
        // The limbs' shapes move with the limbs the animator swings: each limb draws them itself.
        var body = worker.Child("Body").FoldShapes();
        body.Position = V(0, 0.98f, 0);
        body.Shape("Torso", "Capsule", V(0, 0, 0), V(0.9f, 0.55f, 0.75f), Palette.Overalls);

        var head = worker.Child("Head").FoldShapes();
        head.Position = V(0, 1.48f, 0);
        // The eyes and the cap's peak look along +z, the way the agent walks.
        head.Sphere("Face", V(0, 0, 0), 0.34f, Palette.Skin);
        head.Box("EyeL", V(-0.065f, 0.03f, 0.15f), V(0.045f, 0.05f, 0.04f), Palette.Eye);
        head.Box("EyeR", V(0.065f, 0.03f, 0.15f), V(0.045f, 0.05f, 0.04f), Palette.Eye);
        head.Cylinder("Cap", V(0, 0.14f, 0), 0.36f, 0.1f, Palette.WorkerCap);
        head.Box("Peak", V(0, 0.1f, 0.2f), V(0.26f, 0.03f, 0.14f), Palette.WorkerCap);

        foreach (var (side, x) in new[] { ("L", -ShoulderX), ("R", ShoulderX) })
        {
            var arm = worker.Child("Arm" + side);
            arm.Position = V(x, ShoulderY, 0);
            arm.Shape("Sleeve", "Capsule", V(0, -0.22f, 0), V(0.26f, 0.5f, 0.26f), Palette.Overalls);
            arm.Sphere("Hand", V(0, -ArmLength, 0), 0.11f, Palette.Skin);
            var leg = worker.Child("Leg" + side).FoldShapes();
            leg.Position = V(x * 0.45f, 0.68f, 0);
            leg.Shape("Trouser", "Capsule", V(0, -0.34f, 0), V(0.3f, 0.68f, 0.3f), Palette.OverallsDark);
        }

        var anchor = worker.Child("CarryAnchor");
        anchor.Position = V(0, CartBedTop, CartBedZ);
        var cart = worker.Child("Cart");
        Cart(cart);
        worker.With("NavAgent", ("speed", 3.2f), ("acceleration", 10f), ("angularSpeed", 540f), ("stoppingDistance", 0.15f));
        worker.With("Animator", ("controller", "worker"));
        worker.With("WorkerAnimationController", ("initialAnimation", "Idle"), ("animator", worker.Ref()));
        var anchors = ItemTypes.Select(t => (object)new (string, object?)[] { ("Key", t), ("Value", anchor.Ref()) }).ToList();
        var groups = jobs.Select(j => (object)new (string, object?)[] { ("TakeawayFrom", j.From), ("InputPlace", j.To) }).ToList();
        worker.With("Worker",
            ("workerAnimationController", worker.Ref()),
            ("agent", worker.Ref()),
            ("cart", cart.Ref()),
            ("transformsByType", new (string, object?)[] { ("list", anchors) }),
            ("takeawayInputGroups", groups),
            ("delayRangeBeforeApproach", delayRange));
        worker.With("WorkerCartDisplay", ("worker", worker.Ref()));
        return worker;
    }

    /// <summary>
    /// The cart in front of the worker: a bed whose four wheels reach from the floor up to its
    /// edges, and two uprights from its rear edge to the handle in the pushing hands.
    /// </summary>
    private static void Cart(Node cart)
    {
        var hand = PushingHand(1f);
        float rear = CartBedZ - CartHalf, front = CartBedZ + CartHalf;
        cart.Box("Bed", V(0, CartBedTop - 0.025f, CartBedZ), V(2 * CartHalf, 0.05f, 2 * CartHalf), Palette.Steel);
        cart.Cylinder("Handle", V(0, hand.Y, hand.Z), 0.045f, 2 * hand.X + 0.12f, Palette.Accent, rotation: V(0, 0, 90));
        foreach (var (side, x) in new[] { ("L", -hand.X), ("R", hand.X) })
        {
            // The upright leans from the bed's rear edge up to the handle.
            var low = V(x, CartBedTop - 0.03f, rear + 0.02f);
            var high = V(x, hand.Y, hand.Z);
            float tilt = MathF.Atan2(high.Z - low.Z, high.Y - low.Y) * 180f / MathF.PI;
            cart.Shape("Upright" + side, "Cube", (low + high) / 2, V(0.04f, Vector3.Distance(low, high), 0.04f), Palette.SteelDark, rotation: V(tilt, 0, 0));
        }
        int n = 0;
        foreach (var z in new[] { rear + 0.14f, front - 0.14f })
            foreach (var x in new[] { -CartHalf, CartHalf })
                cart.Cylinder($"Wheel{n++}", V(x, CartWheel / 2, z), CartWheel, 0.07f, Palette.Tyre, rotation: V(0, 0, 90));
    }
}
