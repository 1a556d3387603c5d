/*
 * Builds the plans of one load with two passes over each file. PlanStructure walks the data tree
 * into object and component plans and fills the file's id table; PlanValues then hands the stored
 * field values to the ValueConverter. A value that names a template comes back in through
 * Template, which runs the same two passes on that template's file before the outer file goes on.
 * Pending templates, clone records and the nesting depth are shared by these nested runs. A
 * problem does not end the walk: it is recorded, and the part that could not be planned is left
 * out.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// Turns scene and template files into plans and records every problem on the way. The
/// structure of a file (objects, ids, component types) is read first, then its field values,
/// so that references may point anywhere in the file and templates may refer to each other.
/// </summary>
internal sealed class ScenePlanner
{
    private readonly Runtime runtime;
    private readonly SceneLoaderState state;
    private readonly ValueConverter values;
    // Templates this load reads, by name; null when the file failed.
    private readonly Dictionary<string, FilePlan?> pendingTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled once a template's structure is known and before its values are converted, so Describe
    /// can name its objects during that conversion.
    /// </summary>
    private readonly Dictionary<FilePlan, string> templateNames = new();
    private readonly CloneCycles clones = new();
    // Files plan each other (a reference names a template); the whole is checked when the outermost is done.
    private int nesting;

    public ScenePlanner(Runtime runtime, SceneProblems problems)
    {
        this.runtime = runtime;
        Problems = problems;
        state = SceneLoaderState.Of(runtime);
        values = new ValueConverter(this);
    }

    public SceneProblems Problems { get; }

    public Runtime Runtime => runtime;

    public ComponentRegistry Registry => state.Registry(runtime);

    /// <summary>Every file of this load, templates before the files that use them.</summary>
    public List<FilePlan> Files { get; } = new();

    public IEnumerable<KeyValuePair<FilePlan, string>> NewTemplates => templateNames;

    /// <summary>Whether this load planned a scene file (not only templates).</summary>
    public bool PlannedScene { get; private set; }

    /// <summary>The scene file's own object limit, when it sets one.</summary>
    public int? SceneMaxObjects { get; private set; }

    public FilePlan? PlanFile(ReadOnlyMemory<byte> utf8, string fileName, bool isTemplate)
    {
        // A plan that comes back can still have problems: null means only that the top of the file
        // could not be read as an object. Whether the load went well shows in Problems.Count, not
        // in the result.
        nesting++;
        var file = PlanStructure(utf8, fileName, isTemplate);
        if (file is not null) PlanValues(file);
        Done();
        return file;
    }

    private void Done()
    {
        // Runs the clone check only at depth zero. For a scene that uses template A, which uses B,
        // nesting goes 1, 2, 3 and back; a check at 3 would miss the clones that A and the scene
        // have yet to add.
        if (--nesting == 0) clones.Check(this);
    }

    private FilePlan? PlanStructure(ReadOnlyMemory<byte> utf8, string fileName, bool isTemplate)
    {
        if (DataReader.Read(utf8, fileName, Problems) is not DataNode top) return null;
        var file = new FilePlan(fileName, isTemplate) { Data = top.Tree };
        Presize(file, top.Tree);
        if (top.Kind != DataKind.Object)
        {
            Problems.Add(fileName, top.Line, null, null, null, isTemplate ? "a template file is an object: { \"root\": { ... } }." : "a scene file is an object: { \"objects\": [ ... ] }.");
            file.ReleaseData();
            return null;
        }
        string only = isTemplate ? "root" : "objects";
        if (!isTemplate) PlannedScene = true;
        foreach (var (key, value) in top.Properties)
        {
            if (!isTemplate && key == "maxObjects")
            {
                PlanMaxObjects(value, fileName);
                continue;
            }
            if (key != only)
            {
                Problems.Add(fileName, value.Line, null, null, null, $"unknown key '{key}' ({(isTemplate ? "a template file has only 'root'" : "a scene file has only 'objects' and 'maxObjects'")}).");
                continue;
            }
            if (isTemplate)
            {
                var root = PlanObject(value, file);
                if (root is not null) file.Roots.Add(root);
            }
            else if (value.Kind != DataKind.Array)
            {
                Problems.Add(fileName, value.Line, null, null, null, $"'objects' is a list of objects, not {value.Describe()}.");
            }
            else
            {
                foreach (var item in value.Items)
                {
                    var obj = PlanObject(item, file);
                    if (obj is not null) file.Roots.Add(obj);
                }
            }
        }
        // Only an absent 'root' is reported here. A 'root' that is present but is not an object
        // also leaves Roots empty, and PlanObject has already recorded that.
        if (isTemplate && file.Roots.Count == 0 && top.Get("root") is null)
            Problems.Add(fileName, top.Line, null, null, null, "a template file needs a 'root' object.");
        return file;
    }

    /// <summary>
    /// Room for the file's ids and components from the start: counted off its values (a component
    /// by its type, which overcounts by the odd field called type), which is cheaper than growing
    /// the table of ten thousand ids a dozen times over.
    /// </summary>
    private static void Presize(FilePlan file, DataTree tree)
    {
        // Only entries that hold a string count: an object with the id "a" and two components
        // gives ids 1 and types 2. These are mere capacities, so a wrong count costs room or a
        // resize and does not change the plan.
        var entries = tree.Entries;
        int ids = 0, types = 0;
        for (int i = 0; i < tree.Count; i++)
        {
            if (entries[i].Kind != DataKind.String) continue;
            var key = entries[i].Key;
            if (key == "id") ids++;
            else if (key == "type") types++;
        }
        file.Ids.EnsureCapacity(ids);
        // Capacity cannot be set below Count; the list is still empty because PlanStructure calls
        // this before it plans any object.
        file.Components.Capacity = types;
    }

    private void PlanMaxObjects(DataNode value, string fileName)
    {
        var where = new Where(fileName, null, null, "maxObjects");
        if (values.Convert(value, typeof(int), where) is not ConstantValue c) return;
        int max = (int)c.Make()!;
        int runtimeMax = runtime.Options.MaxObjects;
        // With a runtime limit of 1000 a file may set 1 to 1000; 0 and 1001 are problems, and
        // SceneMaxObjects is then not set.
        if (max < 1 || max > runtimeMax)
            Problem(where, value, $"a scene's object limit is from 1 to the runtime's limit of {runtimeMax}, not {max}: a scene can lower the limit, not raise it.");
        else
            SceneMaxObjects = max;
    }

    private ObjectPlan? PlanObject(DataNode node, FilePlan file)
    {
        if (node.Kind != DataKind.Object)
        {
            Problems.Add(file.Name, node.Line, null, null, null, $"expected an object, found {node.Describe()}.");
            return null;
        }
        string? id = node.Get("id") is { Kind: DataKind.String } idNode ? idNode.Text : null;
        string label = id ?? (node.Get("name") is { Kind: DataKind.String } nameNode ? nameNode.Text! : $"(line {node.Line})");
        var obj = new ObjectPlan(file, node.Line, label);
        // An object without a name goes by its id, which is what designers call it anyway.
        if (id is { Length: > 0 }) obj.Name = id;
        // The name was preset from the id above, so a 'name' key replaces it wherever it stands
        // among the keys. A value that fails to convert leaves its property as it was, and the
        // loop goes on.
        foreach (var (key, value) in node.Properties)
        {
            var where = new Where(file.Name, label, null, key);
            switch (key)
            {
                case "id":
                    PlanId(obj, value, where);
                    break;
                case "name":
                    if (values.Text(value, where) is string name) obj.Name = name;
                    break;
                case "tag":
                    if (values.Text(value, where) is string tag) obj.Tag = tag;
                    break;
                case "active":
                    if (values.Convert(value, typeof(bool), where) is not null) obj.Active = value.Kind == DataKind.True;
                    break;
                case "position":
                    if (values.Floats(value, where, out var p)) obj.Position = p;
                    break;
                case "rotation":
                    if (values.Floats(value, where, out var r)) obj.Rotation = MathUtil.Euler(r.X, r.Y, r.Z);
                    break;
                case "scale":
                    // One number scales all three axes: 2 becomes (2, 2, 2). Any other value has
                    // to be a list of three numbers.
                    if (value.Kind == DataKind.Number)
                    {
                        if (values.Single(value, where, out float s)) obj.Scale = new Vector3(s);
                    }
                    else if (values.Floats(value, where, out var s3))
                    {
                        obj.Scale = s3;
                    }
                    break;
                case "layer":
                    if (values.Convert(value, typeof(int), where) is ConstantValue l)
                    {
                        int layer = (int)l.Make()!;
                        // The cast to uint folds both bounds into one comparison: -1 becomes
                        // 4294967295, which is above 31 like a layer that is too high.
                        if ((uint)layer > 31) Problem(where, value, $"a layer is a number from 0 to 31, not {layer}.");
                        else obj.Layer = layer;
                    }
                    break;
                case "components":
                    if (value.Kind != DataKind.Array) Problem(where, value, $"expected a list of components, found {value.Describe()}.");
                    else
                    {
                        obj.Components.Capacity = value.Count;
                        foreach (var c in value.Items) PlanComponent(c, obj);
                    }
                    break;
                case "children":
                    if (value.Kind != DataKind.Array)
                    {
                        Problem(where, value, $"expected a list of objects, found {value.Describe()}.");
                        break;
                    }
                    obj.Children.Capacity = value.Count;
                    foreach (var c in value.Items)
                    {
                        // The recursion plans a child's whole subtree before its next sibling. Ids
                        // of all levels go into the file's one table, so an id has to be unique in
                        // the file, not just among siblings.
                        var child = PlanObject(c, file);
                        if (child is not null) obj.Children.Add(child);
                    }
                    break;
                default:
                    Problem(new Where(file.Name, label, null, null), value,
                        $"unknown key '{key}' (an object has id, name, position, rotation, scale, layer, tag, active, components and children).");
                    break;
            }
        }
        return obj;
    }

    private void PlanId(ObjectPlan obj, DataNode value, Where where)
    {
        if (values.Text(value, where) is not string id) return;
        if (id.Length == 0)
        {
            Problem(where, value, "an id is not empty.");
            return;
        }
        // The first holder keeps the id. A later object with the same id stays in the plan without
        // one, and references go on resolving to the first.
        if (obj.File.Ids.TryGetValue(id, out var first))
        {
            Problem(where, value, $"the id '{id}' is used twice in this file (first at line {first.Line}).");
            return;
        }
        obj.Id = id;
        obj.File.Ids.Add(id, obj);
    }

    private void PlanComponent(DataNode node, ObjectPlan owner)
    {
        var file = owner.File;
        if (node.Kind != DataKind.Object)
        {
            Problem(new Where(file.Name, owner.Label, null, null), node, $"expected a component object, found {node.Describe()}.");
            return;
        }
        if (node.Get("type") is not { Kind: DataKind.String } typeNode)
        {
            Problem(new Where(file.Name, owner.Label, null, null), node, "a component needs its \"type\": the component type's name.");
            return;
        }
        string typeName = typeNode.Text!;
        if (!Registry.TryFind(typeName, out var type, out var why))
        {
            Problem(new Where(file.Name, owner.Label, typeName, null), typeNode, why);
            return;
        }
        var plan = new ComponentPlan(owner, type, node.Line);
        foreach (var (key, value) in node.Properties)
        {
            var where = new Where(file.Name, owner.Label, typeName, key);
            switch (key)
            {
                case "type":
                    break;
                case "enabled":
                    if (values.Convert(value, typeof(bool), where) is ConstantValue e) plan.Enabled = (bool)e.Make()!;
                    break;
                case "fields":
                    // Kept as raw data for now. Converting here would be too early, as a reference
                    // to an object further down the file would not find its id yet.
                    if (value.Kind == DataKind.Object) plan.FieldData = value;
                    else Problem(where, value, $"expected an object of field values, found {value.Describe()}.");
                    break;
                default:
                    Problem(where with { Field = null }, value, $"unknown key '{key}' (a component has type, enabled and fields).");
                    break;
            }
        }
        // The owner's list keeps its components in file order, which decides what Pick finds
        // first; the file's flat list is what PlanValues walks. A component whose type was not
        // found is in neither.
        owner.Components.Add(plan);
        file.Components.Add(plan);
    }

    private void PlanValues(FilePlan file)
    {
        foreach (var comp in file.Components)
        {
            if (comp.FieldData is null) continue;
            var fields = DataFields.Of(comp.Type);
            comp.Values.Capacity = comp.FieldData.Value.Count;
            foreach (var (key, value) in comp.FieldData.Value.Properties)
            {
                var where = new Where(file.Name, comp.Owner.Label, comp.Type.Name, key);
                if (!fields.TryGetValue(key, out var field))
                {
                    Problem(where, value, UnknownField(key, comp.Type, fields));
                    continue;
                }
                var plan = values.Convert(value, field.FieldType, where, file);
                if (plan is null) continue;
                comp.Values.Add(new FieldValue(field, plan));
                if (DataFields.Clones(field)) clones.Add(comp, field, value.Line, plan);
            }
            comp.FieldData = null;
        }
        file.ReleaseData();
        // Added only once the values are done, so a template named by one of them has finished
        // first and stands earlier in the list. When two templates name each other, the one
        // reached second comes first.
        Files.Add(file);
    }

    public static string UnknownField(string key, Type type, Dictionary<string, System.Reflection.FieldInfo> fields)
    {
        if (fields.Count == 0) return $"{type.Name} has no fields that scene data sets.";
        var names = new string[fields.Count];
        fields.Keys.CopyTo(names, 0);
        return $"{type.Name} has no field '{key}' (it has {string.Join(", ", names)}).";
    }

    /// <summary>Template <paramref name="name"/>: a built root from an earlier load, a plan of this load, or null (problem recorded).</summary>
    public object? Template(string name, Where where, int line)
    {
        // Counted as in PlanFile: a template planned from inside another file's values leaves the
        // clone check to the outermost file, while one asked for on its own is checked when it is
        // done.
        nesting++;
        var result = PlanTemplate(name, where, line);
        Done();
        return result;
    }

    private object? PlanTemplate(string name, Where where, int line)
    {
        if (!ContentPaths.IsValidName(name, out var reason))
        {
            Problems.Add(where.File, line, where.Object, where.Component, where.Field, $"bad template name: {reason}");
            return null;
        }
        // A built root is used only while it tests true; otherwise the template is planned again
        // from its file.
        if (state.Templates.TryGetValue(name, out var built) && built) return built;
        // Null here is a failure recorded at its first use, so later references give null without
        // a second problem. A template whose values are still being converted is found too, which
        // ends the recursion when templates refer to each other or to themselves.
        if (pendingTemplates.TryGetValue(name, out var pending)) return pending is null ? null : pending.Roots[0];
        string path = ContentPaths.TemplateFile(runtime.Options.ContentRoot, name);
        string display = ContentPaths.ForMessages(runtime.Options.ContentRoot, path);
        byte[]? bytes = SceneLoader.ReadFile(path, display, out int length, out var readProblem);
        if (bytes is null)
        {
            Problems.Add(where.File, line, where.Object, where.Component, where.Field, $"template '{name}': {readProblem}");
            pendingTemplates[name] = null;
            return null;
        }
        try
        {
            // Only the first length bytes are the file's; a pooled array may be longer than what
            // was asked for.
            var file = PlanStructure(bytes.AsMemory(0, length), display, isTemplate: true);
            if (file is null || file.Roots.Count == 0)
            {
                file?.ReleaseData();
                pendingTemplates[name] = null;
                return null;
            }
            // Registered after the structure and before the values: a reference back to this
            // template then gets its root from pendingTemplates instead of reading the file again
            // without end. Roots[0] exists, as the check above has turned away a file without
            // roots.
            pendingTemplates[name] = file;
            templateNames[file] = name;
            PlanValues(file);
            return file.Roots[0];
        }
        finally
        {
            // Planned: nothing reads the file's bytes again.
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>How problems name an object of this load: a template by its name, other objects by id.</summary>
    public string Describe(ObjectPlan obj)
    {
        // The root is recognised by reference and goes by the template's name alone; an object
        // below it is named with both, such as "object 'lid' of template 'barrel'".
        var file = obj.File;
        if (!file.IsTemplate || !templateNames.TryGetValue(file, out var name)) return $"object '{obj.Label}'";
        return file.Roots.Count > 0 && ReferenceEquals(file.Roots[0], obj) ? $"template '{name}'" : $"object '{obj.Label}' of template '{name}'";
    }

    public void Problem(Where where, DataNode node, string message) =>
        Problems.Add(where.File, node.Line, where.Object, where.Component, where.Field, message);
}

/// <summary>Where a value sits, for problems.</summary>
internal readonly record struct Where(string File, string? Object, string? Component, string? Field);
