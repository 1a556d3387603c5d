namespace Winery.Engine.Core;

/// <summary>The loaded scene: its root objects in creation order, and searches over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene()
    {
    }

    /// <summary>Name of the loaded scene (the scene file's name without extension), or empty.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>Path of the loaded scene file, or empty.</summary>
    public string Path { get; internal set; } = "";

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Objects of the scene not yet destroyed, at any depth, active or not; templates not counted.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>The most objects the scene held at once.</summary>
    public int MaxObjectCount { get; private set; }

    // Kept as objects come and go, so a soak can watch it every frame for nothing.
    internal void CountCreated(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        if (++ObjectCount > MaxObjectCount) MaxObjectCount = ObjectCount;
    }

    internal void CountDestroyed(SceneObject obj)
    {
        if (!obj.IsTemplate) ObjectCount--;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsTemplate) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!obj.IsTemplate) roots.Remove(obj);
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>The first enabled <typeparamref name="T"/> on an active object, in scene order.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn<T>(roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every enabled <typeparamref name="T"/> on an active object, in scene order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectIn(roots[i], results);
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>The first active object with this name, depth first in scene order.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindObjectIn(roots[i], name);
            if ((object?)found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindObjectIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindObjectIn(kids[i].SceneObject, name);
            if ((object?)f is not null) return f;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].Enabled && !comps[i].IsDestroyed) return t;
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn<T>(kids[i].SceneObject);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectIn<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].Enabled && !comps[i].IsDestroyed) results.Add(t);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) CollectIn(kids[i].SceneObject, results);
    }

    /// <summary>Every object of the scene, active or not, depth first.</summary>
    public void CollectObjects(List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectObjects(roots[i], results);
    }

    private static void CollectObjects(SceneObject obj, List<SceneObject> results)
    {
        results.Add(obj);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) CollectObjects(kids[i].SceneObject, results);
    }
}
