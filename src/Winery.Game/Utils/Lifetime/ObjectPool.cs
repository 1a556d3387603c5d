using System.Numerics;
using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>
/// Clones of a template that are deactivated instead of destroyed and handed out again. A clone
/// that is disabled by anyone comes back to the end of the queue, once.
/// </summary>
public class ObjectPool<T> : Component where T : Component
{
    [SceneField(Clones = true)] public T pooledTemplate = null!;
    [SceneField] public int objectCountToPool;

    protected Queue<T> _pooledObjects = null!;

    // Every pool hears every pooled clone's deactivation, so each keeps to the clones it made.
    private readonly HashSet<T> owned = new();
    private readonly HashSet<T> queued = new();
    private ReturnToPool.Events? events;

    protected override void OnCreated()
    {
        if (pooledTemplate == null) throw new InvalidOperationException($"{this}: the field pooledTemplate is not set.");
        _pooledObjects = new Queue<T>(Math.Max(objectCountToPool, 0));
        for (int i = 0; i < objectCountToPool; i++) PutToPool(MakeClone(Clone(pooledTemplate, Transform)));
        events = ReturnToPool.EventsOf(Runtime);
        events.Disabled += OnTDisabled;
    }

    protected override void OnDestroyed()
    {
        if (events is not null) events.Disabled -= OnTDisabled;
        events = null;
    }

    /// <summary>A clone at this world pose, active: the oldest queued one, or a new one when none waits.</summary>
    public T Get(Vector3 pos, Quaternion rot)
    {
        while (_pooledObjects.Count > 0)
        {
            var pooled = _pooledObjects.Dequeue();
            queued.Remove(pooled);
            // A queued clone may have been destroyed since (with its parent, say); it is gone for good.
            if (pooled == null)
            {
                owned.Remove(pooled!);
                continue;
            }
            pooled.Transform.SetPositionAndRotation(pos, rot);
            pooled.SceneObject.SetActive(true);
            return pooled;
        }
        var made = MakeClone(Clone(pooledTemplate, pos, rot, Transform));
        // A clone copies the template's active flag, and a template is often kept inactive.
        made.SceneObject.SetActive(true);
        return made;
    }

    public void PutToPool(T obj)
    {
        if (queued.Contains(obj)) return;
        var sceneObject = obj.SceneObject;
        // Deactivating reports the object back here while this call runs; the set keeps it queued once.
        sceneObject.SetActive(false);
        if (queued.Add(obj)) _pooledObjects.Enqueue(obj);
    }

    public void DisableAllPooled()
    {
        foreach (var pooled in _pooledObjects)
            if (pooled != null) pooled.SceneObject.SetActive(false);
    }

    private T MakeClone(T clone)
    {
        if (clone.GetComponent<ReturnToPool>() == null) clone.SceneObject.AddComponent<ReturnToPool>();
        owned.Add(clone);
        return clone;
    }

    private void OnTDisabled(SceneObject returned)
    {
        var component = returned.GetComponent<T>();
        if (component != null && owned.Contains(component)) PutToPool(component);
    }
}
