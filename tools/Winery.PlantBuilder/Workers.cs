using System.Numerics;
using static Winery.PlantBuilder.Shapes;

namespace Winery.PlantBuilder;

/// <summary>A worker: a rounded body in overalls whose limbs the worker animator swings, and a cart.</summary>
internal static class Workers
{
    public static readonly string[] ItemTypes = { "Box", "Barrel", "Bottle", "Crate", "EmptyCrate" };

    public static Node Worker(Node worker, IEnumerable<(Ref From, Ref To)> jobs, Vector2 delayRange)
    {
        worker.OnLayer(10);
        var body = worker.Child("Body");
        body.Position = V(0, 0.98f, 0);
        body.Shape("Torso", "Capsule", V(0, 0, 0), V(0.9f, 0.55f, 0.75f), Palette.Overalls);
        body.Box("Bib", V(0, 0.08f, -0.19f), V(0.24f, 0.22f, 0.03f), Palette.OverallsDark);

        var head = worker.Child("Head");
        head.Position = V(0, 1.48f, 0);
        head.Sphere("Face", V(0, 0, 0), 0.34f, Palette.Skin);
        head.Cylinder("Cap", V(0, 0.14f, 0), 0.36f, 0.1f, Palette.WorkerCap);
        head.Box("Peak", V(0, 0.1f, -0.2f), V(0.26f, 0.03f, 0.14f), Palette.WorkerCap);

        foreach (var (side, x) in new[] { ("L", -0.27f), ("R", 0.27f) })
        {
            var arm = worker.Child("Arm" + side);
            arm.Position = V(x, 1.22f, 0);
            arm.Shape("Sleeve", "Capsule", V(0, -0.22f, 0), V(0.26f, 0.5f, 0.26f), Palette.Overalls);
            arm.Sphere("Hand", V(0, -0.48f, 0), 0.11f, Palette.Skin);
            var leg = worker.Child("Leg" + side);
            leg.Position = V(x * 0.45f, 0.68f, 0);
            leg.Shape("Trouser", "Capsule", V(0, -0.3f, 0), V(0.3f, 0.6f, 0.3f), Palette.OverallsDark);
            leg.Box("Boot", V(0, -0.62f, -0.04f), V(0.14f, 0.08f, 0.22f), Palette.Ring);
        }

        var anchor = worker.Child("CarryAnchor");
        anchor.Position = V(0, 0.62f, 0.75f);
        var cart = worker.Child("Cart");
        cart.Box("Bed", V(0, 0.57f, 0.75f), V(0.62f, 0.05f, 0.62f), Palette.Steel);
        cart.Box("Handle", V(0, 0.85f, 0.42f), V(0.5f, 0.04f, 0.04f), Palette.SteelDark);
        cart.Box("BarL", V(-0.24f, 0.72f, 0.44f), V(0.03f, 0.3f, 0.03f), Palette.SteelDark);
        cart.Box("BarR", V(0.24f, 0.72f, 0.44f), V(0.03f, 0.3f, 0.03f), Palette.SteelDark);
        int n = 0;
        foreach (var (wx, wz) in new[] { (-0.27f, 0.5f), (0.27f, 0.5f), (-0.27f, 1.0f), (0.27f, 1.0f) })
            cart.Cylinder($"Wheel{n++}", V(wx, 0.08f, wz), 0.16f, 0.05f, Palette.Tyre, rotation: V(0, 0, 90));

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
}
