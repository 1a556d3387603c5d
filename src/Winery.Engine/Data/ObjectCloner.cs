using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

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
        var fields = CopyPlan.Of(from.GetType()).Fields;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(to, CopyValue(fields[i].GetValue(from), map));
        if (to is ISceneDataCallbacks cb) cb.OnAfterDeserialize();
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        var plan = CopyPlan.Of(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.AsIs:
                return value;
            case CopyKind.Reference:
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case CopyKind.FlatArray:
                return ((Array)value).Clone();
            case CopyKind.Array:
            {
                var arr = (Array)value;
                var copy = Array.CreateInstance(plan.Element!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case CopyKind.FlatList:
                // List<T>(IEnumerable<T>) copies a collection in one block.
                return Activator.CreateInstance(plan.Type, value);
            case CopyKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(plan.Type, list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                return copy;
            }
            case CopyKind.Struct:
            {
                // A struct holding references (a key/value record, say): copy it field by field.
                object boxed = Activator.CreateInstance(plan.Type)!;
                var fields = plan.Fields;
                for (int i = 0; i < fields.Length; i++) fields[i].SetValue(boxed, CopyValue(fields[i].GetValue(value), map));
                return boxed;
            }
            default:
            {
                var copy = Activator.CreateInstance(plan.Type)!;
                CopyFields(value, copy, map);
                return copy;
            }
        }
    }

    private enum CopyKind { AsIs, Reference, FlatArray, Array, FlatList, List, Struct, DataClass }

    /// <summary>How values of one type copy, worked out once: cloning runs at play time, reflection should not.</summary>
    private sealed class CopyPlan
    {
        // Type facts, the same for every runtime.
        private static readonly ConcurrentDictionary<Type, CopyPlan> Cache = new();

        private CopyPlan(Type type, CopyKind kind, FieldInfo[] fields, Type? element)
        {
            Type = type;
            Kind = kind;
            Fields = fields;
            Element = element;
        }

        public Type Type { get; }

        public CopyKind Kind { get; }

        /// <summary>The fields to copy: designer-set ones of a class or component, every one of a struct.</summary>
        public FieldInfo[] Fields { get; }

        public Type? Element { get; }

        public static CopyPlan Of(Type type) => Cache.GetOrAdd(type, static t => Make(t));

        private static CopyPlan Make(Type t)
        {
            var none = Array.Empty<FieldInfo>();
            var designerSet = SceneFields.ArrayOf(t);
            if (t == typeof(string) || SceneFields.IsPlainValue(t) || typeof(Delegate).IsAssignableFrom(t))
                return new CopyPlan(t, CopyKind.AsIs, none, null);
            if (typeof(EngineObject).IsAssignableFrom(t))
                return new CopyPlan(t, CopyKind.Reference, designerSet, null);
            if (t.IsArray)
            {
                if (t.GetArrayRank() != 1) return new CopyPlan(t, CopyKind.AsIs, none, null);
                var e = t.GetElementType()!;
                return new CopyPlan(t, IsFlat(e) ? CopyKind.FlatArray : CopyKind.Array, none, e);
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var e = t.GetGenericArguments()[0];
                return new CopyPlan(t, IsFlat(e) ? CopyKind.FlatList : CopyKind.List, none, e);
            }
            if (t.IsValueType)
                return new CopyPlan(t, CopyKind.Struct, t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic), null);
            if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && designerSet.Length > 0)
                return new CopyPlan(t, CopyKind.DataClass, designerSet, null);
            return new CopyPlan(t, CopyKind.AsIs, none, null);
        }

        // Elements that copy as they are: a list of them copies as one block.
        private static bool IsFlat(Type element) => element == typeof(string) || SceneFields.IsPlainValue(element);
    }
}
