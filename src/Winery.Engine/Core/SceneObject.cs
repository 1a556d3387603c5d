namespace Winery.Engine.Core;

/// <summary>
/// A node of the scene: a name, a layer, a tag, an active flag, a transform and components.
/// </summary>
/// <remarks>
/// Items are cloned all through play, so an object keeps no more than it must: its components in
/// one array of their exact number (adding or removing one, which is rare, makes a new array;
/// a loop over <see cref="Components"/> sees the components as they were when it began), its tag
/// as a number and its layer in a byte.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    private Component[] components;
    private int activationEpoch;
    private int tag;
    private byte layer;
    private bool activeSelf = true;

    /// <summary>Makes a root object in the ambient runtime (<see cref="Runtime.Current"/>).</summary>
    public SceneObject(string name) : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread."), name)
    {
    }

    public SceneObject(Runtime runtime, string name, Transform? parent = null, bool isTemplate = false)
        : this(runtime, name, parent, isTemplate, ReadOnlySpan<Component>.Empty)
    {
    }

    /// <summary>
    /// An object with <paramref name="more"/> attached after its transform, without their hooks:
    /// a clone knows its components up front, and one array of the right size is all it needs.
    /// </summary>
    internal SceneObject(Runtime runtime, string name, Transform? parent, bool isTemplate, ReadOnlySpan<Component> more)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate || ((object?)parent is not null && parent.SceneObject.IsTemplate);
        Transform = new Transform();
        components = new Component[1 + more.Length];
        components[0] = Transform;
        Transform.Attach(this, runtime.NextOrder());
        for (int i = 0; i < more.Length; i++)
        {
            more[i].Attach(this, runtime.NextOrder());
            components[1 + i] = more[i];
        }
        if (parent == null) parent = null; // a destroyed parent counts as none
        Transform.AttachInitial(parent);
        if ((object?)parent is null) runtime.Scene.AddRoot(this);
        runtime.Scene.CountCreated(this);
        runtime.Lifecycle.Born(this, parent);
        for (int i = 0; i < more.Length; i++) runtime.Lifecycle.Register(more[i]);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => TagNames.Name(tag);
        set => tag = TagNames.Number(value);
    }

    /// <summary>The tag's number (see <see cref="TagNames"/>), for copying it without a look-up.</summary>
    internal int TagNumber
    {
        get => tag;
        set => tag = value;
    }

    /// <summary>Templates live outside the scene: never updated, found or drawn; only cloned.</summary>
    public bool IsTemplate { get; }

    /// <summary>Survives loading another scene.</summary>
    public bool SurvivesSceneChange { get; private set; }

    public Transform Transform { get; }

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            layer = (byte)value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => Has(ObjectState.ActiveInHierarchy);

    /// <summary>Goes up each time the object leaves the active hierarchy, so routines hosted here can tell.</summary>
    internal int ActivationEpoch => activationEpoch;

    /// <summary>The lifecycle's way to move the object in or out of the active hierarchy.</summary>
    internal void SetActiveInHierarchy(bool on, Lifecycle.StateKey key)
    {
        if (!on && ActiveInHierarchy) activationEpoch++;
        Set(ObjectState.ActiveInHierarchy, on, key);
    }

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as they are now, for the engine's walks that run every frame. Do not keep.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => components;

    public bool CompareTag(string tag) => TagNames.Name(this.tag) == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Marks the object (a root after this call) to survive loading another scene.</summary>
    public void MarkSurvivesSceneChange()
    {
        if ((object?)Transform.Parent is not null) Transform.SetParent(null, true);
        SurvivesSceneChange = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a new component instance; its creation hooks run at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        AttachWithoutHooks(component);
        Runtime.Lifecycle.Refresh(component);
        return component;
    }

    internal void AttachWithoutHooks(Component component)
    {
        component.Attach(this, Runtime.NextOrder());
        var grown = new Component[components.Length + 1];
        components.CopyTo(grown, 0);
        grown[^1] = component;
        components = grown;
        Runtime.Lifecycle.Register(component);
    }

    internal void RemoveComponentAfterDestroy(Component component)
    {
        int at = Array.IndexOf(components, component);
        if (at < 0) return;
        var kept = new Component[components.Length - 1];
        Array.Copy(components, 0, kept, 0, at);
        Array.Copy(components, at + 1, kept, at, kept.Length - at);
        components = kept;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Length; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Length; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Length; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        for (int i = 0; i < components.Length; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; (object?)t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy && !obj.IsTemplate) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void SetActiveSelfWithoutHooks(bool value) => activeSelf = value;

    internal void OnParentChanged() => Runtime.Lifecycle.ParentChanged(this);

    public override string ToString() => Name;
}
