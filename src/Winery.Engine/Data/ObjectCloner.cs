using System.Collections;
using System.Numerics;

namespace Winery.Engine;

/// <summary>
/// Copies an object tree: objects, their active flags, layers and tags, and every component with
/// its designer-set fields. References that point into the copied tree are remapped to the copy;
/// references outside it stay as they are. The copy's hooks run once it is complete.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(Runtime runtime, SceneObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        if (!template) throw new ArgumentNullException(nameof(template), "Cannot clone a missing or destroyed object.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject root;
        runtime.Lifecycle.Suspend();
        try
        {
            root = CopyTree(runtime, template, parent, map, pairs);
            if (worldPose) root.Transform.SetPositionAndRotation(position, rotation);
            else root.Transform.SetLocalPositionAndRotation(position, rotation);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
        }
        finally
        {
            runtime.Lifecycle.Resume();
        }
        runtime.Lifecycle.CompleteBuild(root);
        return root;
    }

    public static T CloneComponent<T>(Runtime runtime, T template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose) where T : Component
    {
        if (!template) throw new ArgumentNullException(nameof(template), "Cannot clone a missing or destroyed component.");
        var owner = template.SceneObject;
        var root = Clone(runtime, owner, parent, position, rotation, worldPose);
        int index = IndexOf(owner, template);
        return (T)root.Components[index];
    }

    private static int IndexOf(SceneObject obj, Component c)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (ReferenceEquals(comps[i], c)) return i;
        throw new InvalidOperationException("The component is not on its object.");
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(runtime, source.Name, parent);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.SetActiveSelfWithoutHooks(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        map[source] = copy;
        map[st] = copy.Transform;
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            copy.AttachWithoutHooks(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        var kids = st.Children;
        for (int i = 0; i < kids.Count; i++) CopyTree(runtime, kids[i].SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SceneFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        if (to is ISceneDataCallbacks cb) cb.OnAfterDeserialize();
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return map.TryGetValue(e, out var mapped) ? mapped : e;
            case string:
                return value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (SceneFields.IsPlainValue(type)) return value;
        if (type.IsValueType)
        {
            // A struct holding references (a key/value record, say): copy it field by field.
            object boxed = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                f.SetValue(boxed, CopyValue(f.GetValue(value), map));
            return boxed;
        }
        if (type.IsClass && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null && SceneFields.Of(type).Count > 0)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
