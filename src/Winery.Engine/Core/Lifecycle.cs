namespace Winery.Engine.Core;

/// <summary>
/// Calls the components' hooks, keeps the per-frame lists and applies destruction. Structural
/// changes made during a frame take effect in the lists at the next update step; a component that
/// stops being enabled mid-frame gets no further hooks in that frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// What writing an object's <see cref="ObjectState"/> asks for. The lifecycle holds the only
    /// one, so whatever else changes an object's life goes through the lifecycle's methods.
    /// </summary>
    internal abstract class StateKey
    {
        private protected StateKey()
        {
        }
    }

    private sealed class OwnKey : StateKey;

    private static readonly StateKey Key = new OwnKey();

    private readonly Runtime runtime;

    // The components that get Update / LateUpdate, in creation order. Each change of a hooked
    // component's life is noted and patched in before the list is next walked.
    private readonly HookList updatables = new();
    private readonly HookList lateUpdatables = new();

    private List<Component> startQueue = new();
    private List<Component> startSwap = new();

    private int suspended;

    private readonly Stack<List<Component>> buildLists = new();

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<DelayedDestroy> delayed = new();

    private readonly record struct DelayedDestroy(EngineObject Target, double DueTime);

    /// <summary>
    /// How deep clones may be made inside the creation hooks of clones. A design nests a few
    /// (a pool whose objects fill a shelf); a template that clones itself as it is made nests
    /// until the stack overflows, which no handler can catch, long before the object limit.
    /// </summary>
    public const int MaxCloneNesting = 100;

    // The scene keeps its object count as objects come and go; each birth compares it with the
    // limit, so the frame loop pays nothing for the watch.
    private int objectLimit;
    private bool sceneSetLimit;
    private int cloneNesting;

    public Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        objectLimit = runtime.Options.MaxObjects;
    }

    /// <summary>The most objects the running scene may hold: the runtime's limit or the scene file's lower one.</summary>
    public int ObjectLimit => objectLimit;

    /// <summary>A scene was loaded: its own limit from now on (never above the runtime's), or the runtime's.</summary>
    public void UseSceneLimit(int? sceneLimit)
    {
        int max = runtime.Options.MaxObjects;
        sceneSetLimit = sceneLimit is not null && sceneLimit < max;
        objectLimit = sceneSetLimit ? sceneLimit!.Value : max;
    }

    public int UpdateListCount => updatables.LiveCount;

    /// <summary>Hooks wait while a tree is being built, so that everything is attached first.</summary>
    public void Suspend() => suspended++;

    public void Resume() => suspended--;

    /// <summary>A new component; it joins the hook lists once it is live and started.</summary>
    public void Register(Component c) => Changed(c);

    /// <summary>
    /// Notes that <paramref name="c"/> may have joined or left the components whose hooks run:
    /// it became live or not, started, or destroyed. Only components with a hook are noted, so
    /// the items that come and go by the hundred cost the lists nothing unless they have one.
    /// </summary>
    private void Changed(Component c)
    {
        var traits = c.traits;
        if (traits.HasUpdate) updatables.Note(c);
        if (traits.HasLateUpdate) lateUpdatables.Note(c);
    }

    /// <summary>A new object: active in the hierarchy as its parent is, its transform created with it.</summary>
    public void Born(SceneObject obj, Transform? parent)
    {
        obj.SetActiveInHierarchy(!obj.IsTemplate && ((object?)parent is null || parent.SceneObject.ActiveInHierarchy), Key);
        obj.Transform.Set(ObjectState.Created, true, Key);
        // The count includes this object already; templates are not counted.
        int count = runtime.Scene.ObjectCount;
        if (count > objectLimit) throw runtime.StopRunaway(count, objectLimit, ObjectLimitMessage(count));
    }

    private string ObjectLimitMessage(int count) =>
        $"scene stopped: it grew to {count} objects, past {(sceneSetLimit ? "its file's" : "the")} object limit of {objectLimit} (something in it clones without end).";

    /// <summary>
    /// Takes what a failed scene load built out of the scene and marks it all destroyed, without
    /// hooks (none ran: the build was suspended), so a reference that leaked out (a constructor
    /// that stored itself) reads as gone.
    /// </summary>
    public void Discard(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            runtime.Scene.RemoveRoot(roots[i]);
            MarkDestroyedQuiet(roots[i]);
        }
    }

    private void MarkDestroyedQuiet(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].Set(ObjectState.Destroyed, true, Key);
            Changed(comps[i]);
        }
        obj.Set(ObjectState.Destroyed, true, Key);
        runtime.Scene.CountDestroyed(obj);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) MarkDestroyedQuiet(kids[i].SceneObject);
    }

    /// <summary>Brings one component's created / enabled state in line with its object.</summary>
    public void Refresh(Component c)
    {
        if (suspended > 0 || c.IsDestroyed) return;
        var obj = c.SceneObject;
        if (obj.IsTemplate || c is Transform) return;
        bool active = obj.ActiveInHierarchy;
        if (!c.IsCreated)
        {
            if (!active) return;
            c.Set(ObjectState.Created, true, Key);
            Invoke(c, HookKind.Created);
            if (c.IsDestroyed) return;
            active = obj.ActiveInHierarchy;
        }
        bool should = active && c.Enabled;
        if (should && !c.IsActiveAndEnabled)
        {
            c.Set(ObjectState.Live, true, Key);
            Changed(c);
            if (!c.IsStarted) startQueue.Add(c);
            Invoke(c, HookKind.Enabled);
        }
        else if (!should && c.IsActiveAndEnabled)
        {
            c.Set(ObjectState.Live, false, Key);
            Changed(c);
            Invoke(c, HookKind.Disabled);
        }
    }

    /// <summary>Re-derives active-in-hierarchy below <paramref name="obj"/> and calls the hooks that follow.</summary>
    public void RefreshHierarchy(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        Apply(obj, (object?)parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    private void Apply(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        if (now == obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchy(now, Key);
        if (suspended > 0) { ApplyChildren(obj, now); return; }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
        ApplyChildren(obj, obj.ActiveInHierarchy);
    }

    private void ApplyChildren(SceneObject obj, bool active)
    {
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Apply(kids[i].SceneObject, active);
    }

    /// <summary>After a tree was built with hooks suspended: derive activity, then run creation hooks in creation order.</summary>
    public void CompleteBuild(SceneObject root)
    {
        SetActivityQuiet(root, (object?)root.Transform.Parent is null || root.Transform.Parent.SceneObject.ActiveInHierarchy);
        // Every clone ends here; a creation hook that clones builds again inside, with a list of its own.
        if (cloneNesting >= MaxCloneNesting)
        {
            throw runtime.StopRunaway(cloneNesting + 1, MaxCloneNesting,
                $"scene stopped: clones were made {cloneNesting + 1} deep inside the creation hooks of clones, past the limit of {MaxCloneNesting} (something in it clones itself as it is made).");
        }
        var all = buildLists.Count > 0 ? buildLists.Pop() : new List<Component>();
        cloneNesting++;
        try
        {
            Collect(root, all);
            all.Sort(static (a, b) => a.order.CompareTo(b.order));
            for (int i = 0; i < all.Count; i++) Refresh(all[i]);
        }
        finally
        {
            cloneNesting--;
            all.Clear();
            buildLists.Push(all);
        }
    }

    /// <summary>The same for a whole scene's roots.</summary>
    public void CompleteBuild(IReadOnlyList<SceneObject> roots)
    {
        var all = new List<Component>();
        foreach (var r in roots.ToArray())
        {
            SetActivityQuiet(r, true);
            Collect(r, all);
        }
        all.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var c in all) Refresh(c);
    }

    private static void SetActivityQuiet(SceneObject obj, bool parentActive)
    {
        if (obj.IsTemplate) return;
        bool now = parentActive && obj.ActiveSelf;
        obj.SetActiveInHierarchy(now, Key);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) SetActivityQuiet(kids[i].SceneObject, now);
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, into);
    }

    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Components enabled during a start hook queue up for the next frame's start step.
        (startQueue, startSwap) = (startSwap, startQueue);
        for (int i = 0; i < startSwap.Count; i++)
        {
            var c = startSwap[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Set(ObjectState.Started, true, Key);
            Changed(c);
            Invoke(c, HookKind.Started);
        }
        startSwap.Clear();
    }

    public void RunUpdates()
    {
        updatables.Patch();
        var arr = updatables.Live;
        int n = updatables.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i].Component;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                runtime.ReportFailure(c, "Update", e);
            }
        }
    }

    public void RunLateUpdates()
    {
        lateUpdatables.Patch();
        var arr = lateUpdatables.Live;
        int n = lateUpdatables.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i].Component;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                runtime.ReportFailure(c, "LateUpdate", e);
            }
        }
    }

    // A component in a struct with its creation order: writing one into an array of the abstract
    // base type checks the element type on every store, and the order finds a component's place
    // without reading the component.
    private struct Slot
    {
        public Component Component;
        public long Order;
    }

    /// <summary>
    /// The components with one hook that get it this frame (live and started when the list was
    /// last patched), in creation order, so that what changes during a step takes effect in the
    /// next one. Changes are noted as they happen and patched in before the next walk: a
    /// rebuild from every hooked component read each one of them, a few hundred objects, for the
    /// one item that came or went.
    /// </summary>
    private sealed class HookList
    {
        public Slot[] Live = new Slot[64];
        public int LiveCount;

        private readonly List<Component> noted = new();

        public void Note(Component c) => noted.Add(c);

        /// <summary>Takes each noted component in or out as it is now; one noted twice is settled the first time.</summary>
        public void Patch()
        {
            var list = noted;
            if (list.Count == 0) return;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                bool wanted = !c.IsDestroyed && c.IsActiveAndEnabled && c.IsStarted;
                int at = Find(c.order);
                if (wanted && at < 0) Insert(~at, c);
                else if (!wanted && at >= 0) RemoveAt(at);
            }
            list.Clear();
        }

        /// <summary>The index of the component of this order, or the complement of where it would go.</summary>
        private int Find(long order)
        {
            var slots = Live;
            int lo = 0, hi = LiveCount - 1;
            // New components have the latest order: most insertions go at the end.
            if (hi < 0 || slots[hi].Order < order) return ~LiveCount;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                long o = slots[mid].Order;
                if (o == order) return mid;
                if (o < order) lo = mid + 1;
                else hi = mid - 1;
            }
            return ~lo;
        }

        private void Insert(int at, Component c)
        {
            if (LiveCount == Live.Length) Array.Resize(ref Live, Live.Length * 2);
            Array.Copy(Live, at, Live, at + 1, LiveCount - at);
            Live[at] = new Slot { Component = c, Order = c.order };
            LiveCount++;
        }

        private void RemoveAt(int at)
        {
            LiveCount--;
            Array.Copy(Live, at + 1, Live, at, LiveCount - at);
            Live[LiveCount] = default;
        }
    }

    public void BroadcastAppPaused(bool paused)
    {
        var all = new List<Component>();
        foreach (var root in runtime.Scene.Roots.ToArray()) Collect(root, all);
        foreach (var c in all)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.OnAppPaused(paused);
            }
            catch (Exception e)
            {
                runtime.ReportFailure(c, "OnAppPaused", e);
            }
        }
    }

    // Destruction.
    public void QueueDestroy(EngineObject target, float delaySeconds)
    {
        if (target.IsDestroyed) return;
        if (delaySeconds > 0f && !float.IsNaN(delaySeconds))
        {
            delayed.Add(new DelayedDestroy(target, runtime.Time.TimeAsDouble + delaySeconds));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.Has(ObjectState.DestroyQueued):
                o.Set(ObjectState.DestroyQueued, true, Key);
                destroyQueue.Add(o);
                break;
            case Component c when c is Transform:
                QueueDestroy(c.SceneObject, 0f);
                break;
            case Component c when !c.Has(ObjectState.DestroyQueued):
                c.Set(ObjectState.DestroyQueued, true, Key);
                destroyQueue.Add(c);
                break;
        }
    }

    public int PendingDestroyCount => destroyQueue.Count + delayed.Count;

    /// <summary>The end-of-frame step: delayed destroys that are due join the queue, then the queue is applied.</summary>
    public void ApplyDestroys()
    {
        if (delayed.Count > 0)
        {
            double now = runtime.Time.TimeAsDouble;
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                if (delayed[i].DueTime <= now + 1e-9)
                {
                    var t = delayed[i].Target;
                    delayed.RemoveAt(i);
                    QueueDestroy(t, 0f);
                }
            }
        }
        // Hooks may destroy more; those go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if ((object?)parent is not null) obj.Transform.DetachFromParentForDestroy();
        else runtime.Scene.RemoveRoot(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        obj.SetActiveInHierarchy(false, Key);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Set(ObjectState.Live, false, Key);
            Changed(c);
            Invoke(c, HookKind.Disabled);
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) DisableTree(kids[i].SceneObject);
    }

    private void DestroyTree(SceneObject obj)
    {
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) DestroyTree(kids[i].SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.IsCreated && c is not Transform) Invoke(c, HookKind.Destroyed);
            c.Set(ObjectState.Destroyed, true, Key);
            Changed(c);
        }
        obj.Set(ObjectState.Destroyed, true, Key);
        runtime.Scene.CountDestroyed(obj);
        runtime.NotifyDestroyed(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActiveAndEnabled)
        {
            c.Set(ObjectState.Live, false, Key);
            Invoke(c, HookKind.Disabled);
        }
        if (c.IsCreated) Invoke(c, HookKind.Destroyed);
        c.Set(ObjectState.Destroyed, true, Key);
        Changed(c);
        c.SceneObject.RemoveComponentAfterDestroy(c);
    }

    private enum HookKind { Created, Enabled, Started, Disabled, Destroyed }

    private void Invoke(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Created: c.OnCreated(); break;
                case HookKind.Enabled: c.OnEnabled(); break;
                case HookKind.Started: c.OnStarted(); break;
                case HookKind.Disabled: c.OnDisabled(); break;
                case HookKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            runtime.ReportFailure(c, kind switch
            {
                HookKind.Created => "OnCreated",
                HookKind.Enabled => "OnEnabled",
                HookKind.Started => "OnStarted",
                HookKind.Disabled => "OnDisabled",
                _ => "OnDestroyed",
            }, e);
        }
    }
}
