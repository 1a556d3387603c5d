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

    // Components with an Update / LateUpdate override, in creation order; destroyed ones are
    // dropped when the lists are rebuilt.
    private readonly HookList updatables = new();
    private readonly HookList lateUpdatables = new();
    private bool listsDirty;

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

    public void Register(Component c)
    {
        if (c.traits.HasUpdate) updatables.Add(c);
        if (c.traits.HasLateUpdate) lateUpdatables.Add(c);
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
        listsDirty = true;
    }

    private void MarkDestroyedQuiet(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Set(ObjectState.Destroyed, true, Key);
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
            listsDirty = true;
            if (!c.IsStarted) startQueue.Add(c);
            Invoke(c, HookKind.Enabled);
        }
        else if (!should && c.IsActiveAndEnabled)
        {
            c.Set(ObjectState.Live, false, Key);
            listsDirty = true;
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
            listsDirty = true;
            Invoke(c, HookKind.Started);
        }
        startSwap.Clear();
    }

    public void RunUpdates()
    {
        if (listsDirty) Rebuild();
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
        if (listsDirty) Rebuild();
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

    private void Rebuild()
    {
        listsDirty = false;
        updatables.Rebuild();
        lateUpdatables.Rebuild();
    }

    // A component in a struct: writing one into an array of the abstract base type checks the
    // element type on every store, which made rebuilding the lists a good part of a busy frame.
    private struct Slot
    {
        public Component Component;
    }

    /// <summary>
    /// The components with one hook, in creation order, and of them the ones that get the hook
    /// this frame (live and started when the list was last rebuilt), so that what changes during
    /// a step takes effect in the next one.
    /// </summary>
    private sealed class HookList
    {
        private Slot[] all = new Slot[64];
        private int allCount;

        public Slot[] Live = new Slot[64];
        public int LiveCount;

        public void Add(Component c)
        {
            if (allCount == all.Length) Array.Resize(ref all, all.Length * 2);
            all[allCount++].Component = c;
        }

        /// <summary>Drops destroyed components and takes the live, started ones, in one pass.</summary>
        public void Rebuild()
        {
            if (Live.Length < allCount) Array.Resize(ref Live, Math.Max(allCount, Live.Length * 2));
            int kept = 0, n = 0;
            for (int i = 0; i < allCount; i++)
            {
                var c = all[i].Component;
                if (c.IsDestroyed) continue;
                all[kept++].Component = c;
                if (c.IsActiveAndEnabled && c.IsStarted) Live[n++].Component = c;
            }
            Array.Clear(all, kept, allCount - kept);
            Array.Clear(Live, n, Math.Max(LiveCount - n, 0));
            allCount = kept;
            LiveCount = n;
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
        listsDirty = true;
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
        c.SceneObject.RemoveComponentAfterDestroy(c);
        listsDirty = true;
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
