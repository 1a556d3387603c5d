/*
 * Steps small scenes and compares the colliders that triggers report with those that should have
 * entered. EnterLog sits on an object, collects its reports and can run a callback, so a test can
 * act from inside a report. The tests rely on a report belonging to the step in which a pair
 * starts to overlap: a step must see the collider outside, or switched off, before it can enter
 * again. Others check the shape tests against hand-worked distances, the broad phase against a
 * comparison of all pairs, and a steady scene for allocations.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Paths;
using Winery.Engine.Physics;
using static Winery.Engine.Tests.Physics.PhysicsFixture;

namespace Winery.Engine.Tests.Physics;

public class TriggerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Writes down every collider that entered a trigger on its object.</summary>
    private sealed class EnterLog : Component
    {
        public List<Collider> Entered { get; } = new();

        public Action<Collider>? OnEnter { get; set; }

        protected internal override void OnTriggerEntered(Collider other)
        {
            // Recorded before the callback runs, so the entry is kept even if the callback throws.
            Entered.Add(other);
            OnEnter?.Invoke(other);
        }
    }

    [Fact]
    public void A_collider_entering_a_trigger_is_reported_once_per_entry_to_every_component_there()
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var first = trigger.SceneObject.AddComponent<EnterLog>();
        var second = trigger.SceneObject.AddComponent<EnterLog>();
        var mover = Sphere(rt, new Vector3(5f, 0f, 0f), 0.5f);
        var moverLog = mover.SceneObject.AddComponent<EnterLog>();

        rt.Step(Dt);
        Assert.Empty(first.Entered);

        // The sphere's near side is at 0.9, just within the box's face at 1. The later steps find
        // it still inside, once at a new place, and must add no entry.
        mover.Transform.Position = new Vector3(1.4f, 0f, 0f);
        rt.Step(Dt);
        rt.Step(Dt);
        mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        rt.Step(Dt);
        Assert.Equal(new Collider[] { mover }, first.Entered);
        Assert.Equal(new Collider[] { mover }, second.Entered);
        // Only the trigger's side hears of it.
        Assert.Empty(moverLog.Entered);

        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        // This step has to see the sphere outside; without it the overlap would not end and the
        // return would be no new entry.
        rt.Step(Dt);
        mover.Transform.Position = Vector3.Zero;
        rt.Step(Dt);
        Assert.Equal(2, first.Entered.Count);
    }

    [Fact]
    public void Colliders_that_overlap_a_trigger_from_the_start_enter_at_the_first_step()
    {
        var rt = NewRuntime();
        var trigger = Sphere(rt, Vector3.Zero, 1f, trigger: true);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        var a = Box(rt, new Vector3(0.5f, 0f, 0f), Vector3.One, name: "a");
        // The centres are 1.5 apart and the radii add up to 1.6, so b overlaps by 0.1. The box at
        // x = 3 begins at 2.5, well clear of the trigger's radius of 1.
        var b = Sphere(rt, new Vector3(0f, 0f, -1.5f), 0.6f, name: "b");
        Box(rt, new Vector3(3f, 0f, 0f), Vector3.One, name: "away");

        rt.Step(Dt);
        // Compared as sets, because the order of reports within the step is not under test here.
        Assert.Equal(new HashSet<Collider> { a, b }, log.Entered.ToHashSet());
        Assert.Equal(2, rt.Physics.OverlapCount);
    }

    [Fact]
    public void Triggers_do_not_enter_triggers_solids_do_not_enter_solids_and_one_object_does_not_enter_itself()
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        // This solid overlaps both triggers: the one on its own object must ignore it, the other
        // must report it.
        var ownSolid = trigger.SceneObject.AddComponent<SphereCollider>();
        var otherTrigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var otherLog = otherTrigger.SceneObject.AddComponent<EnterLog>();
        var solid = Box(rt, new Vector3(20f, 0f, 0f), Vector3.One);
        var solidLog = solid.SceneObject.AddComponent<EnterLog>();
        // Overlaps the solid above by half its height, so an overlap does exist that must go
        // unreported.
        Box(rt, new Vector3(20f, 0.5f, 0f), Vector3.One);

        rt.Step(Dt);
        Assert.Empty(log.Entered);
        Assert.Empty(solidLog.Entered);
        // The other trigger's object has no solid of its own, so it sees the first object's sphere.
        Assert.Equal(new Collider[] { ownSolid }, otherLog.Entered);
    }

    [Fact]
    public void Switching_either_side_off_ends_the_overlap_and_switching_it_back_on_enters_again()
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        var other = Box(rt, Vector3.Zero, Vector3.One);

        rt.Step(Dt);
        // A step follows each switch, so the pair is seen to end before it starts anew. The enters
        // come at the first, third and fifth steps, which makes 3.
        other.Enabled = false;
        rt.Step(Dt);
        other.Enabled = true;
        rt.Step(Dt);
        trigger.SceneObject.SetActive(false);
        rt.Step(Dt);
        trigger.SceneObject.SetActive(true);
        rt.Step(Dt);
        Assert.Equal(3, log.Entered.Count);

        // The overlap ends and begins once more, but a disabled component is not told of it, so
        // the count stays at 3.
        log.Enabled = false;
        other.Enabled = false;
        rt.Step(Dt);
        other.Enabled = true;
        rt.Step(Dt);
        Assert.Equal(3, log.Entered.Count);
    }

    // Inside (1) or outside (0) the trigger at each step, per collider; an enter is every 0 → 1,
    // whatever the others do and however long the trigger held nothing.
    [Theory]
    [InlineData("1111", "1100", "0110")]
    [InlineData("1010", "0101", "1111")]
    [InlineData("1001", "0000", "1001")]
    [InlineData("0110", "1011", "0011")]
    public void Each_collider_enters_a_trigger_when_it_comes_in_whatever_the_others_in_it_do(string a, string b, string c)
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        var plans = new[] { a, b, c };
        var movers = plans.Select((_, i) => Sphere(rt, new Vector3(10f + 3f * i, 0f, 0f), 0.25f)).ToArray();
        var expected = new List<Collider>();
        for (int step = 0; step < a.Length; step++)
        {
            for (int i = 0; i < movers.Length; i++)
            {
                bool inside = plans[i][step] == '1';
                // The inside places are 0, 0.3 and 0.6 along X, within the trigger's half-size of
                // 1. Neighbouring movers overlap each other there too, and those solid pairs must
                // not add to OverlapCount.
                movers[i].Transform.Position = inside ? new Vector3(0.3f * i, 0f, 0f) : new Vector3(10f + 3f * i, 0f, 0f);
                // Step 0 counts as coming from outside. For 1010, 0101 and 1111 the enters are a
                // and c, then b, then a, then b.
                if (inside && (step == 0 || plans[i][step - 1] == '0')) expected.Add(movers[i]);
            }
            rt.Step(Dt);
            Assert.Equal(plans.Count(p => p[step] == '1'), rt.Physics.OverlapCount);
        }
        // The lists are compared in order, so colliders that enter in the same step must be
        // reported in the order the movers were created.
        Assert.Equal(expected, log.Entered);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_others_still_hear_the_enter()
    {
        var sink = new MemoryLogSink();
        // Built without RethrowFailures, unlike NewRuntime, so that the handler's exception goes
        // to the log and the step carries on to the next component.
        var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var failing = trigger.SceneObject.AddComponent<EnterLog>();
        failing.OnEnter = _ => throw new InvalidOperationException("boom");
        var after = trigger.SceneObject.AddComponent<EnterLog>();
        Box(rt, Vector3.Zero, Vector3.One);

        rt.Step(Dt);
        Assert.Single(after.Entered);
        Assert.Contains(sink.Errors, e => e.Contains("OnTriggerEntered") && e.Contains("boom"));
    }

    [Fact]
    public void A_handler_that_switches_off_a_collider_still_entering_spares_it_the_report()
    {
        var rt = NewRuntime();
        var t1 = Box(rt, new Vector3(-0.2f, 0f, 0f), Vector3.One, trigger: true, name: "t1");
        var t2 = Box(rt, new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true, name: "t2");
        var other = Box(rt, Vector3.Zero, Vector3.One);
        var log1 = t1.SceneObject.AddComponent<EnterLog>();
        var log2 = t2.SceneObject.AddComponent<EnterLog>();
        // Both triggers overlap the box in the same step. Whichever handler runs first switches it
        // off, so the other trigger's report must be dropped; the sum of 1 below holds in either
        // order.
        log1.OnEnter = c => c.SceneObject.SetActive(false);
        log2.OnEnter = c => c.SceneObject.SetActive(false);

        rt.Step(Dt);
        Assert.Equal(1, log1.Entered.Count + log2.Entered.Count);
        Assert.False(other.IsActiveAndEnabled);
    }

    [Theory]
    // The trigger is turned 45° about Y, so its face looks along the XZ diagonal at 0.5 from its centre;
    // the other box's corner reaches that face at 0.854 along each axis, while the bounds meet until 1.207.
    [InlineData(45f, 0.8f, true)]
    [InlineData(45f, 0.9f, false)]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, 1.05f, false)]
    public void Oriented_boxes_overlap_by_their_turned_shape_not_their_bounds(float yaw, float offset, bool overlaps)
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        trigger.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        // The offset runs along X and Z alike, so the centres are offset × √2 apart: 0.8 gives
        // 1.131, under the limit of 0.5 + 0.707 = 1.207, and 0.9 gives 1.273. With no turn the
        // boxes part at an offset of 1.
        Box(rt, new Vector3(offset, 0f, offset), Vector3.One);

        rt.Step(Dt);
        Assert.Equal(overlaps, log.Entered.Count == 1);
    }

    [Theory]
    // Two unit cubes, one turned 45° about Z and one about Y, meet edge on edge at 1.414 apart; at
    // 1.5 only the normal common to both edges separates them, every face direction and the bounds do not.
    [InlineData(1.38f, true)]
    [InlineData(1.5f, false)]
    public void Boxes_whose_edges_cross_are_kept_apart_by_the_edges_common_normal(float distance, bool overlaps)
    {
        var rt = NewRuntime();
        var frame = rt.CreateObject("frame");
        // Turning both boxes together changes nothing between them, but it takes the separating
        // direction off world X. Without it the world-aligned bounds would already be apart at
        // 1.5.
        frame.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var a = rt.CreateObject("a", frame.Transform);
        a.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var trigger = a.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var log = a.AddComponent<EnterLog>();
        var b = rt.CreateObject("b", frame.Transform);
        b.Transform.LocalPosition = new Vector3(distance, 0f, 0f);
        b.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var other = b.AddComponent<BoxCollider>();

        // Shows that the bounds cannot decide the case, so a miss has to come from the shape test.
        Assert.True(trigger.Bounds.Intersects(other.Bounds));
        rt.Step(Dt);
        Assert.Equal(overlaps, log.Entered.Count == 1);
    }

    [Theory]
    // A sphere of radius 0.5 near a unit box's corner: bounds meet, the shapes meet only when close enough.
    [InlineData(0.85f, true)]
    [InlineData(0.9f, false)]
    public void A_sphere_near_a_box_corner_overlaps_only_within_its_radius(float offset, bool overlaps)
    {
        var rt = NewRuntime();
        var trigger = Box(rt, Vector3.Zero, Vector3.One, trigger: true);
        var log = trigger.SceneObject.AddComponent<EnterLog>();
        // The box's nearest point is (0.5, 0.5, 0). At 0.85 it is 0.35 × √2 ≈ 0.495 away, within
        // the radius; at 0.9 it is 0.566 away. The bounds would part only at an offset of 1.
        Sphere(rt, new Vector3(offset, offset, 0f), 0.5f);

        rt.Step(Dt);
        Assert.Equal(overlaps, log.Entered.Count == 1);
    }

    [Fact]
    public void The_broad_phase_reports_exactly_the_pairs_that_a_full_comparison_finds()
    {
        var rt = NewRuntime();
        // The fixed seed makes a failing scene repeatable. Adding or reordering draws changes the
        // values that follow.
        var rng = new System.Random(1234);
        var colliders = new List<Collider>();
        var logs = new Dictionary<Collider, EnterLog>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rng.NextSingle() * 40f, rng.NextSingle() * 4f, rng.NextSingle() * 10f);
            // Since 7 is odd, triggers alternate between boxes and spheres, so each shape takes
            // both roles.
            bool trigger = i % 7 == 0;
            Collider c = i % 2 == 0
                ? Box(rt, p, new Vector3(0.5f + rng.NextSingle() * 2f, 1f, 0.5f + rng.NextSingle()), trigger: trigger)
                : Sphere(rt, p, 0.3f + rng.NextSingle(), trigger: trigger);
            c.Transform.LocalEulerAngles = new Vector3(0f, rng.NextSingle() * 360f, rng.NextSingle() * 30f);
            if (trigger) logs.Add(c, c.SceneObject.AddComponent<EnterLog>());
            colliders.Add(c);
        }

        // Starts empty, so pairs that overlap in the first frame count as enters.
        var previous = new HashSet<(Collider, Collider)>();
        for (int frame = 0; frame < 40; frame++)
        {
            // Some frames stretch the scene along Z, so the sweep also changes its axis.
            for (int i = 0; i < colliders.Count; i += 5)
            {
                var t = colliders[i].Transform;
                // Over frames 20 to 24 the moved colliders split by i % 3 into groups that travel
                // -100, 0 and +100 along Z in total, against a starting spread of 40 in X and 10
                // in Z.
                var drift = frame is >= 20 and < 25 ? new Vector3(0f, 0f, (i % 3 - 1) * 20f) : new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f);
                t.Position += drift;
            }
            // Leaves only the reports of this frame's step in the logs.
            foreach (var log in logs.Values) log.Entered.Clear();
            rt.Step(Dt);

            var current = new HashSet<(Collider, Collider)>();
            // OverlapsShape is called directly here, so each collider's shape is first brought up
            // to its current pose.
            foreach (var c in colliders) c.SyncPose();
            foreach (var trigger in logs.Keys)
                foreach (var other in colliders)
                    if (!other.isTrigger && trigger.OverlapsShape(other)) current.Add((trigger, other));
            // Only pairs that began in this frame are reported, so those already overlapping in
            // the last one are taken out.
            var expected = current.Where(p => !previous.Contains(p)).ToHashSet();
            var actual = logs.SelectMany(kv => kv.Value.Entered.Select(o => (kv.Key, o))).ToHashSet();
            Assert.Equal(expected, actual);
            previous = current;
        }
        // Guards against a scene that has drifted apart, where comparing empty sets would prove
        // nothing.
        Assert.NotEmpty(previous);
    }

    [Fact]
    public void A_steady_scene_steps_without_allocating()
    {
        var rt = NewRuntime();
        var movers = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            var c = i % 2 == 0 ? (Collider)Box(rt, new Vector3(i * 0.7f, 0f, 0f), Vector3.One, trigger: i % 10 == 0) : Sphere(rt, new Vector3(i * 0.7f, 0f, 0.6f), 0.5f);
            if (i % 5 == 1) movers.Add(c.Transform);
        }
        // Movers swing back and forth, so after one period every pair and every order has been seen.
        void Frame(int f)
        {
            // The offsets of 60 frames add up to zero: a mover wanders about 0.38 along X and
            // comes back.
            var offset = new Vector3(MathF.Sin(f * MathF.Tau / 60f) * 0.02f, 0f, 0f);
            for (int i = 0; i < movers.Count; i++) movers[i].Position += offset;
            // Physics is stepped directly, which keeps the rest of the runtime's frame out of the
            // measurement.
            rt.Physics.Step();
        }
        // Two full periods run unmeasured, so memory taken on first use is not counted.
        for (int f = 0; f < 120; f++) Frame(f);

        long allocated = Allocations.Cleanest(() =>
        {
            for (int f = 120; f < 240; f++) Frame(f);
        });
        Assert.Equal(0L, allocated);
        // Without overlaps the zero above would say nothing about the cost of tracking pairs.
        Assert.True(rt.Physics.OverlapCount > 0);
    }

    /// <summary>Rides a path at a fixed speed, as a conveyor moves its holders.</summary>
    private sealed class Rider : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it directly.
        /// </summary>
        public BezierPath Path { get; set; } = null!;

        public float Distance { get; private set; }

        protected internal override void Update()
        {
            // Distance keeps growing beyond the path's length; the test's last check needs
            // GetPointAtDistance to stay at the end point from there on.
            Distance += 2f * Time.DeltaTime;
            Transform.Position = Path.GetPointAtDistance(Distance);
        }
    }

    [Fact]
    public void A_holder_riding_a_path_enters_the_trigger_at_its_end_once_and_stays()
    {
        var rt = NewRuntime();
        var path = rt.CreateObject("path").AddComponent<BezierPath>();
        // The last two points share z = 10, so the path runs into the trigger along X.
        path.points = new List<Vector3> { Vector3.Zero, new(0f, 0f, 3f), new(7f, 0f, 10f), new(10f, 0f, 10f) };
        // Its half-size of 0.25 plus the holder's radius of 0.1 gives the 0.35 used below; the
        // upper limit there adds one frame's travel, 2 / 60, and a small tolerance.
        var end = Box(rt, new Vector3(10f, 0f, 10f), new Vector3(0.5f, 1f, 0.5f), trigger: true, name: "end");
        var log = end.SceneObject.AddComponent<EnterLog>();
        var holder = Sphere(rt, Vector3.Zero, 0.1f, name: "holder");
        var rider = holder.SceneObject.AddComponent<Rider>();
        rider.Path = path;

        // Stays negative if no enter is reported, which the range check below rejects.
        float enteredAt = -1f;
        log.OnEnter = _ => enteredAt = rider.Distance;
        // At 2 units per second this covers 40, while straight lines through the path's points add
        // up to less than 16. The holder therefore rests in the trigger for many frames, in which
        // it must not enter again.
        rt.RunSeconds(20f);

        Assert.Equal(new Collider[] { holder }, log.Entered);
        // It touches the volume 0.35 before the path's end, seen at the step after the move.
        Assert.InRange(enteredAt, path.Length - 0.35f, path.Length - 0.35f + 2f / 60f + 1e-3f);
        AssertClose(new Vector3(10f, 0f, 10f), holder.Transform.Position, 1e-3f);
    }
}
