namespace Winery.Engine.Core;

/// <summary>
/// Calls the components' hooks, keeps the per-frame lists and applies destruction. Structural
/// changes made during a frame take effect in the lists at the next update step; a component that
/// stops being enabled mid-frame gets no further hooks in that frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;

    // Components with an Update / LateUpdate override, in creation order; destroyed ones are
    // dropped when the arrays are rebuilt.
    private readonly List<Component> updatables = new();
    private readonly List<Component> lateUpdatables = new();
    private Component[] updateArray = new Component[64];
    private Component[] lateArray = new Component[64];
    private int updateCount;
    private int lateCount;
    private bool listsDirty;

    private List<Component> startQueue = new();
    private List<Component> startSwap = new();

    private int suspended;

    private readonly Stack<List<Component>> buildLists = new();

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<DelayedDestroy> delayed = new();

    private readonly record struct DelayedDestroy(EngineObject Target, double DueTime);

    public Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int UpdateListCount => updateCount;

    /// <summary>Hooks wait while a tree is being built, so that everything is attached first.</summary>
    public void Suspend() => suspended++;

    public void Resume() => suspended--;

    public void Register(Component c)
    {
        if (c.traits.HasUpdate) updatables.Add(c);
        if (c.traits.HasLateUpdate) lateUpdatables.Add(c);
    }

    /// <summary>Components were marked destroyed without hooks (a scene load that failed): drop them from the lists.</summary>
    public void ForgetDestroyed() => listsDirty = true;

    /// <summary>Brings one component's created / enabled state in line with its object.</summary>
    public void Refresh(Component c)
    {
        if (suspended > 0 || c.destroyed) return;
        var obj = c.SceneObject;
        if (obj.IsTemplate || c is Transform) return;
        bool active = obj.activeInHierarchy;
        if (!c.created)
        {
            if (!active) return;
            c.created = true;
            Invoke(c, HookKind.Created);
            if (c.destroyed) return;
            active = obj.activeInHierarchy;
        }
        bool should = active && c.Enabled;
        if (should && !c.live)
        {
            c.live = true;
            listsDirty = true;
            if (!c.started) startQueue.Add(c);
            Invoke(c, HookKind.Enabled);
        }
        else if (!should && c.live)
        {
            c.live = false;
            listsDirty = true;
            Invoke(c, HookKind.Disabled);
        }
    }

    /// <summary>Re-derives active-in-hierarchy below <paramref name="obj"/> and calls the hooks that follow.</summary>
    public void RefreshHierarchy(SceneObject obj)
    {
        if (obj.IsTemplate || obj.destroyed) return;
        var parent = obj.Transform.Parent;
        Apply(obj, parent is null || parent.SceneObject.activeInHierarchy);
    }

    private void Apply(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf && !obj.destroyed;
        if (now == obj.activeInHierarchy) return;
        obj.activeInHierarchy = now;
        if (!now) obj.activationEpoch++;
        if (suspended > 0) { ApplyChildren(obj, now); return; }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
        ApplyChildren(obj, obj.activeInHierarchy);
    }

    private void ApplyChildren(SceneObject obj, bool active)
    {
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Apply(kids[i].SceneObject, active);
    }

    /// <summary>After a tree was built with hooks suspended: derive activity, then run creation hooks in creation order.</summary>
    public void CompleteBuild(SceneObject root)
    {
        SetActivityQuiet(root, root.Transform.Parent is null || root.Transform.Parent.SceneObject.activeInHierarchy);
        // Every clone ends here; a creation hook that clones builds again inside, with a list of its own.
        var all = buildLists.Count > 0 ? buildLists.Pop() : new List<Component>();
        try
        {
            Collect(root, all);
            all.Sort(static (a, b) => a.order.CompareTo(b.order));
            for (int i = 0; i < all.Count; i++) Refresh(all[i]);
        }
        finally
        {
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
        if (obj.activeInHierarchy && !now) obj.activationEpoch++;
        obj.activeInHierarchy = now;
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
            if (c.started || c.destroyed || !c.live) continue;
            c.started = true;
            listsDirty = true;
            Invoke(c, HookKind.Started);
        }
        startSwap.Clear();
    }

    public void RunUpdates()
    {
        if (listsDirty) Rebuild();
        var arr = updateArray;
        int n = updateCount;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i];
            if (!c.live) continue;
            try
            {
                c.Update();
            }
            catch (Exception e) when (!runtime.RethrowFailures)
            {
                runtime.ReportFailure(c, "Update", e);
            }
        }
    }

    public void RunLateUpdates()
    {
        if (listsDirty) Rebuild();
        var arr = lateArray;
        int n = lateCount;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i];
            if (!c.live) continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception e) when (!runtime.RethrowFailures)
            {
                runtime.ReportFailure(c, "LateUpdate", e);
            }
        }
    }

    private void Rebuild()
    {
        listsDirty = false;
        updateCount = Fill(updatables, ref updateArray);
        lateCount = Fill(lateUpdatables, ref lateArray);
    }

    private static int Fill(List<Component> source, ref Component[] target)
    {
        source.RemoveAll(static c => c.destroyed);
        if (target.Length < source.Count) Array.Resize(ref target, Math.Max(source.Count, target.Length * 2));
        int n = 0;
        for (int i = 0; i < source.Count; i++)
        {
            var c = source[i];
            if (c.live && c.started) target[n++] = c;
        }
        Array.Clear(target, n, target.Length - n);
        return n;
    }

    public void BroadcastAppPaused(bool paused)
    {
        var all = new List<Component>();
        foreach (var root in runtime.Scene.Roots.ToArray()) Collect(root, all);
        foreach (var c in all)
        {
            if (!c.live) continue;
            try
            {
                c.OnAppPaused(paused);
            }
            catch (Exception e) when (!runtime.RethrowFailures)
            {
                runtime.ReportFailure(c, "OnAppPaused", e);
            }
        }
    }

    // Destruction.
    public void QueueDestroy(EngineObject target, float delaySeconds)
    {
        if (target.destroyed) return;
        if (delaySeconds > 0f && !float.IsNaN(delaySeconds))
        {
            delayed.Add(new DelayedDestroy(target, runtime.Time.TimeAsDouble + delaySeconds));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.destroyQueued:
                o.destroyQueued = true;
                destroyQueue.Add(o);
                break;
            case Component c when c is Transform:
                QueueDestroy(c.SceneObject, 0f);
                break;
            case Component c when !c.destroyQueued:
                c.destroyQueued = true;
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
        if (obj.destroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent is not null) obj.Transform.DetachFromParentForDestroy();
        else runtime.Scene.RemoveRoot(obj);
        listsDirty = true;
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.activeInHierarchy)
        {
            obj.activeInHierarchy = false;
            obj.activationEpoch++;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            c.live = false;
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
            if (c.destroyed) continue;
            if (c.created && c is not Transform) Invoke(c, HookKind.Destroyed);
            c.destroyed = true;
        }
        obj.destroyed = true;
        runtime.Scene.CountDestroyed(obj);
        runtime.NotifyDestroyed(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.live)
        {
            c.live = false;
            Invoke(c, HookKind.Disabled);
        }
        if (c.created) Invoke(c, HookKind.Destroyed);
        c.destroyed = true;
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
        catch (Exception e) when (!runtime.RethrowFailures)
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
