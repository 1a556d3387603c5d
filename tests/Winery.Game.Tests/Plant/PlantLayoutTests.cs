/*
 * Measures the loaded plant in world space: the order of the stations, their place on the floor,
 * the wheels of vehicles and carts, and the workers' grip on the cart handle. The layout tests
 * read one shared runtime through Station, and mostly compare the boxes that Footprint builds from
 * mesh renderers. The grip test steps a plant of its own, so the shared one stays at its first
 * frame. X runs left to right, Y is height and Z is depth.
 */
using System.Numerics;
using Core.AI.Worker;
using Winery.Engine.Core;
using Winery.Engine.Navigation;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Game.Tests.Plant;

/// <summary>How the real plant is laid out and built, read from the loaded scene's world poses.</summary>
public class PlantLayoutTests
{
    /// <summary>
    /// Loaded once on first use and shared by the tests here, so they must only read it; moving or
    /// stepping it would change what the others measure. It is run for one frame before anyone
    /// reads it.
    /// </summary>
    private static readonly Lazy<Runtime> Loaded = new(() =>
    {
        var (rt, _) = PlantRun.Load();
        rt.Run(1);
        return rt;
    });

    /// <summary>
    /// Throws with the name, so a renamed station fails with a clear message and not with a null
    /// reference later on.
    /// </summary>
    private static Transform Station(string name) =>
        Loaded.Value.Scene.Roots[0].Transform.FindChild(name) ?? throw new InvalidOperationException($"no station named {name}");

    /// <summary>The world box around every model part below <paramref name="t"/>, hidden levels included, the floating marks left out.</summary>
    private static Bounds Footprint(Transform t)
    {
        // Starts inside out so that the first renderer's box replaces both corners. With no
        // renderer the box stays inside out, so callers need a transform that has at least one.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in t.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (Under(r.Transform, "TapHint", t)) continue;
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return new Bounds(min, max);
    }

    /// <summary>
    /// Walks up from t, which counts itself, and stops before top, so a match on top or above it is
    /// ignored.
    /// </summary>
    private static bool Under(Transform t, string name, Transform top)
    {
        for (var p = t; p != null && p != top; p = p.Parent)
            if (p.SceneObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void The_goods_road_runs_left_to_right_from_the_car_to_the_truck()
    {
        string[] road = { "DeliveryCar", "GrapeShelf", "VineMachine", "BottlingLine", "PackingLine", "ShippingTruck" };
        var xs = road.Select(n => Footprint(Station(n)).Center.X).ToArray();
        // Each centre must lie more than 0.5 m right of the one before: after a centre at x 2.0,
        // the next must be beyond 2.5.
        for (int i = 1; i < road.Length; i++)
            Assert.True(xs[i] > xs[i - 1] + 0.5f, $"{road[i]} (x {xs[i]:0.00}) is not right of {road[i - 1]} (x {xs[i - 1]:0.00})");
    }

    [Theory]
    [InlineData("VineMachine", "BarrelShelf", "BarrelOutputShelf")]
    [InlineData("BottlingLine", "BarrelOutputShelf", "BottleShelf")]
    [InlineData("PackingLine", "GrapeShelf", "CrateShelf")]
    public void A_station_stands_between_what_feeds_it_on_its_left_and_its_output_on_its_right(string station, string left, string right)
    {
        // The boxes may overlap by up to 0.05 m: if the station starts at x 4.0, the left
        // neighbour may end at 4.05.
        var s = Footprint(Station(station));
        Assert.True(Footprint(Station(left)).Max.X <= s.Min.X + 0.05f, $"{left} reaches into {station}");
        Assert.True(Footprint(Station(right)).Min.X >= s.Max.X - 0.05f, $"{right} starts before {station} ends");
    }

    [Fact]
    public void Every_station_stands_on_the_floor_inside_it_and_apart_from_the_others()
    {
        var floor = Loaded.Value.Scene.FindFirst<NavMeshFloor>()!;
        var centre = floor.Transform.Position;
        // The floor's size is two-dimensional: its Y is the extent along world Z, which is why
        // half.Y is used with Z below.
        var half = new Vector2(floor.size.X, floor.size.Y) / 2;
        // Only direct children of the root count as stations. Inactive renderers are accepted, as
        // in Footprint, and objects without a renderer are dropped because they would have no
        // valid box.
        var stations = Loaded.Value.Scene.Roots[0].Transform.Children
            .Where(t => t.SceneObject.Name is not ("Floor" or "Walls") && t.SceneObject.GetComponentInChildren<MeshRenderer>(true) != null)
            .Select(t => (Name: t.SceneObject.Name, Box: Footprint(t)))
            .ToList();
        Assert.True(stations.Count >= 15, $"only {stations.Count} stations");

        foreach (var (name, box) in stations)
        {
            Assert.True(box.Min.X >= centre.X - half.X && box.Max.X <= centre.X + half.X && box.Min.Z >= centre.Z - half.Y && box.Max.Z <= centre.Z + half.Y,
                $"{name} ({box}) is not inside the floor");
            // Tested both ways: the lowest point may neither float nor sink by 1 cm or more.
            Assert.True(MathF.Abs(box.Min.Y) < 0.01f, $"{name} starts at height {box.Min.Y:0.000}, not on the floor");
        }
        // Footprints on the ground may touch, not overlap; workers are not stations, they walk between them.
        var placed = stations.Where(s => !s.Name.StartsWith("Worker", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i].Box;
                var b = placed[j].Box;
                // The smaller maximum less the larger minimum: 0 to 2 and 1.5 to 3 overlap by 2 -
                // 1.5 = 0.5, while a gap gives a negative number.
                float overlapX = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                float overlapZ = MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z);
                // Boxes collide only when they overlap on both axes; stations side by side may
                // share a whole range of X as long as their Z ranges do not meet.
                Assert.False(overlapX > 0.02f && overlapZ > 0.02f, $"{placed[i].Name} and {placed[j].Name} overlap by {overlapX:0.00} × {overlapZ:0.00} m");
            }
    }

    [Theory]
    [InlineData("DeliveryCar")]
    [InlineData("ShippingTruck")]
    public void A_vehicle_stands_on_its_wheels(string vehicle)
    {
        var parts = Station(vehicle).SceneObject.GetComponentsInChildren<MeshRenderer>();
        var wheels = parts.Where(r => r.Name.StartsWith("Wheel", StringComparison.Ordinal)).ToList();
        Assert.True(wheels.Count >= 4, $"{vehicle} has {wheels.Count} wheels");
        // Taken over all the parts, since the wheels can stand right while something else reaches
        // below the floor.
        float lowest = parts.Min(r => r.WorldBounds.Min.Y);
        Assert.All(wheels, w => Assert.True(MathF.Abs(w.WorldBounds.Min.Y) < 0.01f, $"{w.Name} of {vehicle} does not touch the floor"));
        Assert.True(lowest > -0.01f, $"part of {vehicle} sinks into the floor");
        // Wheels and hubs are left out because they are near the floor by design; whatever remains
        // must clear it by more than 0.1 m.
        var body = parts.Where(r => !wheels.Contains(r) && !r.Name.StartsWith("Hub", StringComparison.Ordinal)).ToList();
        Assert.True(body.Min(r => r.WorldBounds.Min.Y) > 0.1f, $"the body of {vehicle} drags on the floor");
        Assert.Contains(body, r => r.Name.StartsWith("Window", StringComparison.Ordinal) || r.Name == "Windscreen");
        Assert.Contains(body, r => r.Name.StartsWith("Load", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_worker_cart_rolls_on_four_wheels_that_hold_its_bed()
    {
        foreach (var worker in Loaded.Value.Scene.FindAll<Worker>())
        {
            var cart = worker.cart!.Transform;
            var wheels = cart.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Name.StartsWith("Wheel", StringComparison.Ordinal)).ToList();
            var bed = cart.FindChild("Bed")!.GetComponent<MeshRenderer>()!.WorldBounds;
            Assert.Equal(4, wheels.Count);
            foreach (var wheel in wheels)
            {
                var w = wheel.WorldBounds;
                Assert.True(MathF.Abs(w.Min.Y) < 0.01f, $"{wheel.Name} of {worker.Name}'s cart floats {w.Min.Y:0.000} m over the floor");
                // The top of the wheel must meet the underside of the bed within 1 cm, so with the
                // check above the wheel spans the whole height from floor to bed.
                Assert.True(MathF.Abs(w.Max.Y - bed.Min.Y) < 0.01f, $"{wheel.Name} of {worker.Name}'s cart does not reach the bed");
                // The two boxes must meet in X and in Z; a wheel that only touches the bed's edge
                // still passes.
                bool under = w.Max.X >= bed.Min.X && w.Min.X <= bed.Max.X && w.Max.Z >= bed.Min.Z && w.Min.Z <= bed.Max.Z;
                Assert.True(under, $"{wheel.Name} of {worker.Name}'s cart is not at the bed");
            }
        }
    }

    [Fact]
    public void A_pushing_worker_holds_the_cart_handle_in_both_hands_all_the_way()
    {
        // A plant of its own, because this test steps it through 1,800 frames.
        var (rt, log) = PlantRun.Load();
        var workers = rt.Scene.FindAll<Worker>();
        int samples = 0;
        float worst = 0f;
        string worstAt = "";
        var pushing = new Dictionary<Worker, int>();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            rt.Step(1f / 60f);
            foreach (var w in workers)
            {
                bool carting = w.Item != null && w.workerAnimationController.animator.GetCurrentStateName() == "MovingCart";
                // Counts frames of pushing in a row and falls back to 0 once the worker stops, so
                // each new push waits again: frames 1 to 14 are skipped and the 15th is the first
                // measured.
                pushing[w] = carting ? pushing.GetValueOrDefault(w) + 1 : 0;
                // The first frames blend in from the walk; then the pose is the push's.
                if (pushing[w] < 15) continue;
                var handle = w.cart!.Transform.FindChild("Handle")!;
                // The bar lies along the handle's up axis, so this vector runs from its middle to
                // one end, and adding and subtracting it gives both ends.
                var half = handle.Up * (handle.LossyScale.Y / 2);
                foreach (var arm in new[] { "ArmL", "ArmR" })
                {
                    var hand = w.Transform.FindChild(arm)!.FindChild("Hand")!.GetComponent<MeshRenderer>()!.WorldBounds.Center;
                    float d = DistanceToSegment(hand, handle.Position - half, handle.Position + half);
                    samples++;
                    if (d > worst) (worst, worstAt) = (d, $"{w.Name}'s {arm} at frame {frame}");
                }
            }
        }
        Assert.Empty(log.Errors);
        // If nobody pushed, worst would still be 0 and the check below would pass without
        // measuring anything.
        Assert.True(samples > 200, $"only {samples} samples of pushing");
        // Touching: the hand's sphere (radius 0.055) reaches the handle's bar (radius 0.0225).
        Assert.True(worst < 0.055f + 0.0225f, $"{worstAt} is {worst:0.000} m from the handle's axis");
    }

    /// <summary>
    /// Projects p onto the line through a and b, limits the result to the segment and measures from
    /// there; a and b must differ, as the squared length is a divisor.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // The clamp makes an end the nearest point for p beyond it: with a = (0,0,0), b = (2,0,0)
        // and p = (3,1,0), 6 / 4 = 1.5 becomes 1, so the distance is taken from b, about 1.41.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }
}
