namespace Winery.Engine.Core;

/// <summary>
/// Runs the routines of one runtime. A routine's first step runs at once, inside the call that
/// starts it; later steps run in the frame's routine step. A routine ends when it finishes, is
/// stopped, or its host's object leaves the active hierarchy or is destroyed (disabling only the
/// host component does not end it). Slots are reused; handles carry a generation.
/// </summary>
public sealed class RoutineScheduler
{
    private struct Slot
    {
        public IEnumerator<Wait>? routine;
        public Component? host;
        public SceneObject? hostObject;
        public int epoch;
        public int generation;
        public Wait wait;
        public float remaining;
        public long yieldFrame;
    }

    private readonly Runtime runtime;
    private Slot[] slots = new Slot[64];
    private int highWater;
    private readonly Stack<int> free = new();
    private int running;
    private IEnumerator<Wait>? advancing;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Routines currently waiting.</summary>
    public int Count => running;

    public bool IsRunning(RoutineHandle handle) =>
        handle.IsValid && handle.slot < highWater && slots[handle.slot].generation == handle.generation && slots[handle.slot].routine is not null;

    public RoutineHandle Start(Component host, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!host || !host.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"Cannot start a routine on {host}: its object is not active.");
            return default;
        }

        int index = free.Count > 0 ? free.Pop() : highWater++;
        if (index >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        ref var s = ref slots[index];
        s.generation = s.generation == int.MaxValue ? 1 : s.generation + 1;
        s.routine = routine;
        s.host = host;
        s.hostObject = host.SceneObject;
        s.epoch = host.SceneObject.ActivationEpoch;
        running++;
        var handle = new RoutineHandle(index, s.generation);
        Advance(index);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle)) End(handle.slot);
    }

    public void StopAll(Component host)
    {
        for (int i = 0; i < highWater; i++)
            if (slots[i].routine is not null && EngineObject.SameInstance(slots[i].host, host)) End(i);
    }

    /// <summary>The frame's routine step.</summary>
    internal void ResumeAll(float deltaTime)
    {
        long frame = runtime.Time.FrameCount;
        // Routines started during this pass sit in slots past the old high-water mark or in reused
        // slots; their yield frame keeps them from a second step in the frame that started them.
        for (int i = 0; i < highWater; i++)
        {
            ref var s = ref slots[i];
            if (s.routine is null) continue;
            var obj = s.hostObject!;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.ActivationEpoch != s.epoch || s.host!.IsDestroyed)
            {
                End(i);
                continue;
            }
            if (s.yieldFrame == frame) continue;
            switch (s.wait.kind)
            {
                case Wait.Kind.Seconds:
                    s.remaining -= deltaTime;
                    // A hair of slack, so that n steps of dt resume a wait of n × dt on time despite float sums.
                    if (s.remaining > 1e-5f) continue;
                    break;
                case Wait.Kind.Until:
                    bool ready;
                    try
                    {
                        ready = s.wait.condition!();
                    }
                    catch (Exception e)
                    {
                        runtime.ReportFailure(s.host, "a routine's wait condition", e);
                        End(i);
                        continue;
                    }
                    if (!ready) continue;
                    break;
            }
            Advance(i);
        }
    }

    private void Advance(int index)
    {
        var routine = slots[index].routine!;
        var outer = advancing;
        advancing = routine;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            advancing = outer;
            var host = slots[index].host;
            if (slots[index].routine == routine) End(index);
            runtime.ReportFailure(host!, "a routine", e);
            return;
        }
        advancing = outer;
        ref var s = ref slots[index];
        // The step may have stopped its own routine (or all of its host's).
        if (s.routine != routine) return;
        if (!more)
        {
            End(index);
            return;
        }
        s.wait = routine.Current;
        s.remaining = s.wait.seconds;
        s.yieldFrame = runtime.Time.FrameCount;
    }

    private void End(int index)
    {
        ref var s = ref slots[index];
        if (s.routine is null) return;
        var r = s.routine;
        s.routine = null;
        s.host = null;
        s.hostObject = null;
        s.wait = default;
        running--;
        free.Push(index);
        // A routine that stops itself is still inside MoveNext; it is left to finish that step.
        if (!ReferenceEquals(r, advancing)) r.Dispose();
    }
}
