/*
 * Cloning takes two passes. CopyTree creates the new objects and components and records each
 * original with its counterpart in a rented map and pair list. CopyFields then fills the
 * components, and the map turns references into the template's tree into references into the copy.
 * CopyValue picks how to copy a value by its runtime type, from a cached CopyPlan; compiled
 * copiers bypass it where a field's declared type already shows that the value can move across
 * unchanged. Lifecycle is suspended during both passes, and CompleteBuild is reached only if they
 * succeed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// Copies an object tree: objects, their active flags, layers and tags, and every component with
/// its designer-set fields. References that point into the copied tree are remapped to the copy;
/// references outside it stay as they are. The copy's hooks run once it is complete.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// The given pose replaces the one CopyTree took from the template's root, as a world or a
    /// local pose by worldPose. The root's scale and the local poses of its descendants stay the
    /// template's.
    /// </summary>
    public static SceneObject Clone(Runtime runtime, SceneObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        if (!template) throw new ArgumentNullException(nameof(template), "Cannot clone a missing or destroyed object.");
        // The map and the pair list belong to the rented scratch, so nothing may use them after
        // Return.
        var pool = runtime.CloneScratch;
        var scratch = pool.Rent();
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        SceneObject root;
        runtime.Lifecycle.Suspend();
        try
        {
            root = CopyTree(runtime, template, parent, scratch);
            // Set before the fields are copied, so that CopyToClone and OnAfterDeserialize already
            // find the root at its requested pose.
            if (worldPose) root.Transform.SetPositionAndRotation(position, rotation);
            else root.Transform.SetLocalPositionAndRotation(position, rotation);
            // Fields wait until the whole tree exists. A component on the root may refer to one on
            // the last child, which is in the map only once CopyTree has returned; copied earlier,
            // that reference would still point at the template.
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].From, pairs[i].To, map);
        }
        finally
        {
            runtime.Lifecycle.Resume();
            pool.Return(scratch);
        }
        // Outside the try, so a copy that threw gets no hooks, and the scratch is already back in
        // the pool if a hook clones something itself.
        runtime.Lifecycle.CompleteBuild(root);
        return root;
    }

    /// <summary>
    /// Clones the template's whole object with its children, then picks the counterpart by
    /// position. This relies on the copy's component list lining up with the owner's, which is why
    /// CopyTree adds components in the owner's order.
    /// </summary>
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
            if (EngineObject.SameInstance(comps[i], c)) return i;
        throw new InvalidOperationException("The component is not on its object.");
    }

    /// <summary>
    /// Copies one object and then, recursively, its children, parents first. Fields are left unset
    /// here; the pairs it adds are the work list for CopyFields.
    /// </summary>
    private static SceneObject CopyTree(Runtime runtime, SceneObject source, Transform? parent, CloneScratchPool.Scratch scratch)
    {
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        var fresh = scratch.Fresh;
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A Transform is not created here because the new SceneObject brings its own, which is
            // posed and mapped below. A destroyed component gets no map entry, so a reference to
            // it is kept unchanged.
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            map[c] = nc;
            pairs.Add((c, nc));
            fresh.Add(nc);
        }
        var copy = new SceneObject(runtime, source.Name, parent, isTemplate: false, CollectionsMarshal.AsSpan(fresh));
        // The list is shared by all levels of the recursion. It must be emptied before the
        // children are visited, or they would receive this object's components too.
        fresh.Clear();
        copy.Layer = source.Layer;
        copy.TagNumber = source.TagNumber;
        copy.SetActiveSelfWithoutHooks(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        map[source] = copy;
        // Transforms need their own entry, since a field may hold a Transform rather than its
        // object.
        map[st] = copy.Transform;
        var kids = st.Children;
        for (int i = 0; i < kids.Count; i++) CopyTree(runtime, kids[i].SceneObject, copy.Transform, scratch);
        return copy;
    }

    /// <summary>
    /// Serves components and data classes alike. The order matters: plain copiers first, then what
    /// the component hands over itself, then OnAfterDeserialize, which may derive state from both.
    /// Data objects held in fields finish their own callback before their holder's runs.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        var copiers = CopyPlan.Of(from.GetType()).Copiers;
        for (int i = 0; i < copiers.Length; i++) copiers[i](from, to, map);
        if (from is ICopiesToClones own) own.CopyToClone((Component)to);
        if (to is ISceneDataCallbacks cb) cb.OnAfterDeserialize();
    }

    /// <summary>
    /// Works from the value's runtime type, so a field declared as a base class still gets a copy
    /// of the actual class. Data objects are not entered in the map: one that two fields share
    /// becomes two separate copies.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        var plan = CopyPlan.Of(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.AsIs:
                return value;
            case CopyKind.Reference:
                // Not in the map means outside the copied tree, so the clone shares the target
                // with the template.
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
                return plan.CopyList!(value);
            case CopyKind.List:
            {
                var list = (IList)value;
                var copy = plan.NewList!(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                return copy;
            }
            case CopyKind.Struct:
            {
                // A struct holding references (a key/value record, say): copy it field by field.
                object boxed = Activator.CreateInstance(plan.Type)!;
                // SetValue writes into the boxed struct; held unboxed, it would be boxed anew for
                // each call and the writes lost.
                var fields = plan.Fields;
                for (int i = 0; i < fields.Length; i++) fields[i].SetValue(boxed, CopyValue(fields[i].GetValue(value), map));
                return boxed;
            }
            default:
            {
                // Fields that are not designer-set keep what the constructor gave them.
                var copy = Activator.CreateInstance(plan.Type)!;
                CopyFields(value, copy, map);
                return copy;
            }
        }
    }

    private enum CopyKind { AsIs, Reference, FlatArray, Array, FlatList, List, Struct, DataClass }

    /// <summary>Copies one designer-set field from a template's object to its copy.</summary>
    private delegate void FieldCopier(object from, object to, Dictionary<EngineObject, EngineObject> map);

    /// <summary>How values of one type copy, worked out once: cloning runs at play time, reflection should not.</summary>
    private sealed class CopyPlan
    {
        // Type facts, the same for every runtime.
        private static readonly ConcurrentDictionary<Type, CopyPlan> Cache = new();

        /// <summary>
        /// The lookup finds CopyValue only while it is static, not public and without overloads.
        /// Otherwise building the copiers fails.
        /// </summary>
        private static readonly MethodInfo CopyValueMethod =
            typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

        private CopyPlan(Type type, CopyKind kind, FieldInfo[] fields, Type? element)
        {
            Type = type;
            Kind = kind;
            Fields = fields;
            Element = element;
            // Structs get no copiers: Expression.Convert would unbox the target into a temporary,
            // and the assignment would miss the boxed copy.
            if (kind is CopyKind.Reference or CopyKind.DataClass) Copiers = Array.ConvertAll(fields, MakeCopier);
            if (kind == CopyKind.FlatList) CopyList = MakeListCopy(type, element!);
            if (kind == CopyKind.List) NewList = MakeListFactory(type);
        }

        public Type Type { get; }

        public CopyKind Kind { get; }

        /// <summary>The fields to copy: designer-set ones of a class or component (less those a component copies itself), every one of a struct.</summary>
        public FieldInfo[] Fields { get; }

        /// <summary>
        /// The item type of a one-dimensional array or a list; null for other kinds.
        /// </summary>
        public Type? Element { get; }

        /// <summary>
        /// One compiled copier per field of <see cref="Fields"/> (components and data classes): a
        /// plain value moves straight from field to field, where reflection would box it twice.
        /// </summary>
        public FieldCopier[] Copiers { get; } = Array.Empty<FieldCopier>();

        /// <summary>A flat list's copy constructor, compiled: reflection would allocate its arguments.</summary>
        public Func<object, object>? CopyList { get; }

        /// <summary>An empty list of the type with room for a count, compiled.</summary>
        public Func<int, IList>? NewList { get; }

        public static CopyPlan Of(Type type) => Cache.GetOrAdd(type, static t => Make(t));

        /// <summary>
        /// The order of the tests decides. Plain values go first, so only structs with a reference
        /// inside reach Struct; engine objects come before the class test, so they are remapped and
        /// not duplicated. For example, int[] is FlatArray, Component[] is Array, and a Dictionary
        /// ends as AsIs, shared with the template.
        /// </summary>
        private static CopyPlan Make(Type t)
        {
            var none = Array.Empty<FieldInfo>();
            var designerSet = SceneFields.ArrayOf(t);
            if (t == typeof(string) || SceneFields.IsPlainValue(t) || typeof(Delegate).IsAssignableFrom(t))
                return new CopyPlan(t, CopyKind.AsIs, none, null);
            // This plan has two uses: its kind makes a field's value be looked up in the map,
            // while its copiers fill a component that CopyTree created.
            if (typeof(EngineObject).IsAssignableFrom(t))
            {
                // What the component hands to its clones itself is not copied here as well.
                var copied = Array.FindAll(designerSet, static f => !f.IsDefined(typeof(CopiedToClonesByOwnerAttribute), inherit: true));
                return new CopyPlan(t, CopyKind.Reference, copied, null);
            }
            if (t.IsArray)
            {
                // CopyValue walks arrays with a single index, so an int[,] is shared and not
                // copied.
                if (t.GetArrayRank() != 1) return new CopyPlan(t, CopyKind.AsIs, none, null);
                var e = t.GetElementType()!;
                return new CopyPlan(t, IsFlat(e) ? CopyKind.FlatArray : CopyKind.Array, none, e);
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var e = t.GetGenericArguments()[0];
                return new CopyPlan(t, IsFlat(e) ? CopyKind.FlatList : CopyKind.List, none, e);
            }
            // Takes private and unmarked fields too, as one left out would arrive in the copy with
            // a default value.
            if (t.IsValueType)
                return new CopyPlan(t, CopyKind.Struct, t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic), null);
            // CopyValue creates the copy through the public parameterless constructor. A class
            // without one, or with no designer-set field, is shared.
            if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && designerSet.Length > 0)
                return new CopyPlan(t, CopyKind.DataClass, designerSet, null);
            return new CopyPlan(t, CopyKind.AsIs, none, null);
        }

        // Elements that copy as they are: a list of them copies as one block.
        private static bool IsFlat(Type element) => element == typeof(string) || SceneFields.IsPlainValue(element);

        private static FieldCopier MakeCopier(FieldInfo field)
        {
            // An expression tree cannot assign a readonly field, but reflection can, so these
            // fields take the slower way.
            if (field.IsInitOnly || field.IsLiteral || field.DeclaringType is null)
                return (from, to, map) => field.SetValue(to, CopyValue(field.GetValue(from), map));
            var from = Expression.Parameter(typeof(object), "from");
            var to = Expression.Parameter(typeof(object), "to");
            var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
            var source = Expression.Field(Expression.Convert(from, field.DeclaringType), field);
            var target = Expression.Field(Expression.Convert(to, field.DeclaringType), field);
            var t = field.FieldType;
            // Whatever a field of these types holds copies as it is; other fields go through CopyValue.
            bool asIs = t == typeof(string) || SceneFields.IsPlainValue(t) || (t.IsSealed && typeof(Delegate).IsAssignableFrom(t));
            // The call takes and returns object, so the result is cast back to the field's type: a
            // Component[] field is passed as object and its copy converted to Component[] before
            // the assignment.
            Expression value = asIs
                ? source
                : Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(source, typeof(object)), map), t);
            return Expression.Lambda<FieldCopier>(Expression.Assign(target, value), from, to, map).Compile();
        }

        private static Func<object, object> MakeListCopy(Type listType, Type element)
        {
            var source = Expression.Parameter(typeof(object), "source");
            var enumerable = typeof(IEnumerable<>).MakeGenericType(element);
            var ctor = listType.GetConstructor(new[] { enumerable })!;
            var body = Expression.Convert(Expression.New(ctor, Expression.Convert(source, enumerable)), typeof(object));
            return Expression.Lambda<Func<object, object>>(body, source).Compile();
        }

        /// <summary>
        /// With the count as capacity, the list does not have to grow while CopyValue adds the
        /// items.
        /// </summary>
        private static Func<int, IList> MakeListFactory(Type listType)
        {
            var capacity = Expression.Parameter(typeof(int), "capacity");
            var ctor = listType.GetConstructor(new[] { typeof(int) })!;
            return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, capacity), typeof(IList)), capacity).Compile();
        }
    }
}
