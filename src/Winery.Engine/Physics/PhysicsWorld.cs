using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Physics;

/// <summary>
/// Colliders, rigid bodies, ray casts and trigger overlaps of one runtime.
///
/// Each frame's physics step (after input, before starts) moves the non-kinematic bodies by
/// their velocity, reads every collider's world pose, and finds the (trigger, collider) pairs
/// that overlap. A pair that overlaps now and did not at the last step is an enter: every
/// enabled component on the trigger's object gets <see cref="Component.OnTriggerEntered"/> with
/// the entering collider. Only the trigger's side is told. Any collider counts, with or without
/// a rigid body; two triggers never enter each other, and colliders on the same object are not
/// paired. Ray casts read the colliders' poses at the moment they are cast.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();

    // The broad phase: colliders sorted by the low end of their bounds along one axis, kept
    // from step to step so that re-sorting a mostly still scene is close to a single pass.
    private ColliderRef[] sorted = new ColliderRef[64];
    private float[] keys = new float[64];
    private float[] maxKeys = new float[64];
    private Bounds[] boxes = new Bounds[64];
    private bool[] triggers = new bool[64];
    // The indices of the spans still open in the sweep, triggers and solids apart; as long as the
    // sorted list, so they never grow during a pass.
    private int[] openTriggers = new int[64];
    private int[] openSolids = new int[64];
    private int sortedCount;
    private int sweepAxis = -1;

    // Steps counted from 1, so that no trigger's record of an earlier step can pass for the last one.
    private long stepNumber;
    private int pairCount;
    private int lastPairCount;
    private readonly List<ColliderPair> entered = new();

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Added to the velocity of bodies that use gravity, per second.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (enabled on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger overlaps found at the last step.</summary>
    public int OverlapCount => lastPairCount;

    internal void Register(Collider c)
    {
        // A trigger's record of what touches it is made with the trigger, not as things first touch it mid-game.
        if (c.isTrigger) c.contacts ??= new TriggerContacts();
        Add(colliders, c);
    }

    internal void Unregister(Collider c) => Remove(colliders, c);

    internal void Register(RigidBody b) => Add(bodies, b);

    internal void Unregister(RigidBody b) => Remove(bodies, b);

    // Members know their own slot, so leaving is a swap with the last one rather than a search.
    private static void Add<T>(List<T> list, T member) where T : class, IPhysicsMember
    {
        if (member.WorldIndex >= 0) return;
        member.WorldIndex = list.Count;
        list.Add(member);
    }

    private static void Remove<T>(List<T> list, T member) where T : class, IPhysicsMember
    {
        int i = member.WorldIndex;
        if (i < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.WorldIndex = i;
        list.RemoveAt(last);
        member.WorldIndex = -1;
    }

    // Queries.

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, among enabled
    /// colliders on active objects whose layer is in <paramref name="layerMask"/>. A ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = Layers.AllMask, bool hitTriggers = true)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.SyncPose();
            if (!c.RaycastShape(ray, maxDistance, out float d, out var n) || d >= best) continue;
            best = d;
            hit = new RaycastHit(c, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Every collider the ray enters within <paramref name="maxDistance"/>, nearest first, into
    /// <paramref name="buffer"/>; returns how many were written. When there are more hits than
    /// the buffer holds, the nearest ones are kept.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] buffer, float maxDistance, int layerMask = Layers.AllMask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!(maxDistance >= 0f) || buffer.Length == 0) return 0;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.SyncPose();
            if (!c.RaycastShape(ray, maxDistance, out float d, out var n)) continue;
            if (count == buffer.Length && d >= buffer[count - 1].Distance) continue;
            // Insert in distance order; a full buffer drops its farthest hit.
            int at = count < buffer.Length ? count++ : count - 1;
            while (at > 0 && buffer[at - 1].Distance > d)
            {
                buffer[at] = buffer[at - 1];
                at--;
            }
            buffer[at] = new RaycastHit(c, ray.GetPoint(d), n, d);
        }
        return count;
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.isTrigger) && Layers.Contains(layerMask, c.SceneObject.Layer);

    // The step.

    /// <summary>The frame's physics step: move bodies, sync collider poses, raise trigger enters.</summary>
    internal void Step()
    {
        MoveBodies(runtime.Time.DeltaTime);
        FindOverlaps();
        RaiseEnters();
    }

    private void MoveBodies(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic) continue;
            if (b.useGravity) b.Velocity += Gravity * dt;
            var v = b.Velocity;
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
        }
    }

    private void FindOverlaps()
    {
        stepNumber++;
        pairCount = 0;
        int n = RefreshSortedList();
        int axis = ChooseAxis(n);
        for (int i = 0; i < n; i++) keys[i] = Component(boxes[i].Min, axis);
        if (axis != sweepAxis)
        {
            Array.Sort(keys, sorted, 0, n);
            for (int i = 0; i < n; i++)
            {
                boxes[i] = sorted[i].Collider.stepBounds;
                triggers[i] = sorted[i].Collider.isTrigger;
            }
            sweepAxis = axis;
        }
        else
        {
            InsertionSort(n);
        }

        // One pass in order of the low ends, keeping the triggers and the solids whose span along
        // the axis is still open. A solid is compared with the open triggers only and a trigger
        // with the open solids only, so the many solid-solid neighbours cost nothing. The pass
        // reads the packed arrays; colliders themselves are touched only for candidate pairs.
        int triggersOpen = 0, solidsOpen = 0;
        for (int i = 0; i < n; i++)
        {
            maxKeys[i] = Component(boxes[i].Max, axis);
            if (triggers[i])
            {
                solidsOpen = PairWithOpen(openSolids, solidsOpen, i, triggerFirst: true);
                openTriggers[triggersOpen++] = i;
            }
            else
            {
                triggersOpen = PairWithOpen(openTriggers, triggersOpen, i, triggerFirst: false);
                openSolids[solidsOpen++] = i;
            }
        }
    }

    /// <summary>
    /// Drops the spans that closed before entry <paramref name="i"/> opens and tests it against the
    /// rest; returns how many of the <paramref name="count"/> open ones stay open.
    /// </summary>
    private int PairWithOpen(int[] open, int count, int i, bool triggerFirst)
    {
        float low = keys[i];
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            int j = open[k];
            if (maxKeys[j] < low) continue;
            open[kept++] = j;
            if (!boxes[i].Intersects(boxes[j])) continue;
            var c = sorted[i].Collider;
            var o = sorted[j].Collider;
            if (EngineObject.SameInstance(c.SceneObject, o.SceneObject)) continue;
            if (!c.OverlapsShape(o)) continue;
            // Each pair comes up once in the pass: the later of the two to open meets the other.
            if (triggerFirst) Touch(c, o);
            else Touch(o, c);
        }
        return kept;
    }

    /// <summary>Notes that <paramref name="other"/> overlaps <paramref name="trigger"/> in this step; an enter if it did not in the last.</summary>
    private void Touch(Collider trigger, Collider other)
    {
        var c = trigger.contacts ??= new TriggerContacts();
        if (c.TouchingStep != stepNumber)
        {
            // The first overlap of this step: what the trigger touched last becomes what it touched
            // before, and the array of the step before that goes back into use, emptied so that it
            // holds on to nothing gone.
            Array.Clear(c.Touched, 0, c.TouchedCount);
            (c.Touched, c.Touching) = (c.Touching, c.Touched);
            c.TouchedCount = c.TouchingCount;
            c.TouchedStep = c.TouchingStep;
            c.TouchingCount = 0;
            c.TouchingStep = stepNumber;
        }
        if (c.TouchingCount == c.Touching.Length) Array.Resize(ref c.Touching, c.Touching.Length * 2);
        c.Touching[c.TouchingCount++] = new ColliderRef(other);
        pairCount++;
        if (!TouchedLastStep(c, other)) entered.Add(new ColliderPair(trigger, other));
    }

    private bool TouchedLastStep(TriggerContacts c, Collider other)
    {
        if (c.TouchedStep != stepNumber - 1) return false;
        var last = c.Touched;
        for (int i = 0; i < c.TouchedCount; i++)
            if (EngineObject.SameInstance(last[i].Collider, other)) return true;
        return false;
    }

    /// <summary>Drops unregistered colliders from the sorted list, adds new ones and syncs every pose.</summary>
    private int RefreshSortedList()
    {
        // The colliders kept are synced as they are compacted, so the list is read once.
        int n = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sorted[i].Collider;
            if (!c.IsRegistered || c.IsDestroyed)
            {
                c.inBroadPhase = false;
                continue;
            }
            Sync(c, n++);
        }
        int kept = n;
        if (sorted.Length < colliders.Count)
        {
            int size = Math.Max(colliders.Count, sorted.Length * 2);
            Array.Resize(ref sorted, size);
            Array.Resize(ref keys, size);
            Array.Resize(ref maxKeys, size);
            Array.Resize(ref boxes, size);
            Array.Resize(ref triggers, size);
            Array.Resize(ref openTriggers, size);
            Array.Resize(ref openSolids, size);
        }
        if (kept < colliders.Count)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.inBroadPhase) continue;
                c.inBroadPhase = true;
                Sync(c, n++);
            }
        }
        Array.Clear(sorted, n, sortedCount > n ? sortedCount - n : 0);
        sortedCount = n;
        return n;
    }

    private void Sync(Collider c, int at)
    {
        var b = c.SyncPose();
        c.stepBounds = b;
        sorted[at] = new ColliderRef(c);
        boxes[at] = b;
        triggers[at] = c.isTrigger;
    }

    /// <summary>The axis along which the colliders' centres spread most, so the sweep pairs the fewest.</summary>
    private int ChooseAxis(int n)
    {
        if (n < 2) return sweepAxis < 0 ? 0 : sweepAxis;
        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = boxes[i].Min + boxes[i].Max;
            sum += c;
            sumSq += c * c;
        }
        var variance = sumSq / n - (sum / n) * (sum / n);
        int best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        // Only switch for a clear gain; a full re-sort costs more than a slightly worse axis.
        if (sweepAxis >= 0 && variance[best] < 1.5f * variance[sweepAxis]) return sweepAxis;
        return best;
    }

    private void InsertionSort(int n)
    {
        for (int i = 1; i < n; i++)
        {
            float k = keys[i];
            if (keys[i - 1] <= k) continue;
            var c = sorted[i];
            var b = boxes[i];
            bool t = triggers[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                sorted[j + 1] = sorted[j];
                boxes[j + 1] = boxes[j];
                triggers[j + 1] = triggers[j];
                j--;
            }
            keys[j + 1] = k;
            sorted[j + 1] = c;
            boxes[j + 1] = b;
            triggers[j + 1] = t;
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void RaiseEnters()
    {
        lastPairCount = pairCount;
        for (int p = 0; p < entered.Count; p++)
        {
            var (trigger, other) = entered[p];
            // An earlier handler may have switched either side off in the meantime.
            if (!trigger.IsRegistered || !other.IsRegistered) continue;
            var comps = trigger.SceneObject.Components;
            int count = comps.Count;
            for (int k = 0; k < count && k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    c.OnTriggerEntered(other);
                }
                catch (Exception e)
                {
                    runtime.ReportFailure(c, "OnTriggerEntered", e);
                }
            }
        }
        entered.Clear();
    }
}
