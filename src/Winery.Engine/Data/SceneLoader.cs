using System.Buffers;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Winery.Engine.Core;
using Winery.Engine.Platform;

namespace Winery.Engine.Data;

/// <summary>
/// Reads scene and template files into a runtime. A load checks everything first (the JSON,
/// every object, type, field, value and reference, and each component's own validation) and
/// creates nothing in the runtime unless all of it is sound; then the objects are attached with
/// their hooks held back, and the creation hooks run once the whole scene is in place.
/// </summary>
internal static class SceneLoader
{
    public static void Load(Runtime runtime, string path)
    {
        string root = runtime.Options.ContentRoot;
        if (!ContentPaths.TryResolveScene(root, path, out var file, out var reason))
            throw new SceneLoadException($"{path}: bad scene name: {reason}");
        string display = ContentPaths.ForMessages(root, file);
        var bytes = ReadFile(file, display, out int length, out var problem) ?? throw new SceneLoadException(problem);
        try
        {
            LoadBytes(runtime, bytes.AsMemory(0, length), display);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Loads scene data given as text; <paramref name="fileName"/> names it in problems.</summary>
    public static void LoadFromString(Runtime runtime, string json, string fileName) =>
        LoadBytes(runtime, Encoding.UTF8.GetBytes(json), fileName);

    /// <summary>The root of template <paramref name="name"/>, read once per runtime and kept out of the scene.</summary>
    public static SceneObject LoadTemplate(Runtime runtime, string name)
    {
        var state = SceneLoaderState.Of(runtime);
        if (state.Templates.TryGetValue(name, out var cached) && cached) return cached;
        var problems = new SceneProblems();
        var planner = new ScenePlanner(runtime, problems);
        var where = new Where(ContentPaths.TemplatesFolder, null, null, null);
        var root = planner.Template(name, where, 0) as ObjectPlan;
        if (problems.Count > 0 || root is null) throw problems.ToException();
        Build(runtime, planner, problems);
        return root.Built!;
    }

    private static void LoadBytes(Runtime runtime, ReadOnlyMemory<byte> bytes, string display)
    {
        var problems = new SceneProblems();
        var planner = new ScenePlanner(runtime, problems);
        planner.PlanFile(bytes, display, isTemplate: false);
        if (problems.Count > 0) throw problems.ToException();
        Build(runtime, planner, problems);
    }

    /// <summary>
    /// The file's bytes, the first <paramref name="length"/> of an array rented from
    /// <see cref="ArrayPool{T}.Shared"/> that the caller gives back once the file is planned; or
    /// null with what went wrong (a sentence that names the file as <paramref name="display"/>).
    /// </summary>
    public static byte[]? ReadFile(string path, string display, out int length, out string problem)
    {
        problem = "";
        length = 0;
        try
        {
            return BoundedFile.RentAllBytes(path, DataReader.MaxBytes, out length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"there is no file {display}.";
        }
        catch (FileRefusedException e)
        {
            problem = $"{display} {e.Problem}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {display}: {e.Message}";
        }
        return null;
    }

    private static void Build(Runtime runtime, ScenePlanner planner, SceneProblems problems)
    {
        var files = planner.Files;
        var built = new List<SceneObject>();
        var sceneRoots = new List<SceneObject>();
        var made = new List<Component>();
        var lifecycle = runtime.Lifecycle;
        lifecycle.Suspend();
        try
        {
            for (int f = 0; f < files.Count; f++)
            {
                var file = files[f];
                for (int i = 0; i < file.Roots.Count; i++)
                {
                    var obj = BuildObject(runtime, file.Roots[i], null, file.IsTemplate, problems, made);
                    if ((object?)obj is null) continue;
                    built.Add(obj);
                    if (!file.IsTemplate) sceneRoots.Add(obj);
                }
            }
            if (problems.Count == 0) RunStep(files, problems, SetFields);
            if (problems.Count == 0) RunStep(files, problems, static (c, _) => (c.Built as ISceneDataCallbacks)?.OnAfterDeserialize());
            if (problems.Count == 0) RunStep(files, problems, Validate);
            if (problems.Count > 0)
            {
                // Nothing of a failed load may stay behind.
                runtime.Lifecycle.Discard(built);
                throw problems.ToException();
            }
        }
        finally
        {
            lifecycle.Resume();
        }
        var state = SceneLoaderState.Of(runtime);
        foreach (var (file, name) in planner.NewTemplates) state.Templates[name] = file.Roots[0].Built!;
        // Before the hooks run: the first objects they clone already count against the scene's own limit.
        if (planner.PlannedScene) lifecycle.UseSceneLimit(planner.SceneMaxObjects);
        lifecycle.CompleteBuild(sceneRoots);
    }

    private static SceneObject? BuildObject(Runtime runtime, ObjectPlan plan, SceneObject? parent, bool isTemplate, SceneProblems problems, List<Component> made)
    {
        // The components are made first, so that the object gets them all at once, in one array.
        foreach (var c in plan.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(c.Type)!;
            }
            catch (TargetInvocationException e)
            {
                problems.Add(plan.File.Name, c.Line, plan.Label, c.Type.Name, null, $"its constructor failed: {(e.InnerException ?? e).Message}");
                continue;
            }
            component.Enabled = c.Enabled;
            made.Add(component);
            c.Built = component;
        }
        var obj = new SceneObject(runtime, plan.Name, (object?)parent is null ? null : parent.Transform, isTemplate, CollectionsMarshal.AsSpan(made));
        made.Clear();
        plan.Built = obj;
        obj.Layer = plan.Layer;
        obj.Tag = plan.Tag;
        obj.SetActiveSelfWithoutHooks(plan.Active);
        obj.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
        obj.Transform.LocalScale = plan.Scale;
        foreach (var child in plan.Children) BuildObject(runtime, child, obj, isTemplate, problems, made);
        return obj;
    }

    private static void SetFields(ComponentPlan c, SceneProblems problems)
    {
        var values = c.Values;
        for (int i = 0; i < values.Count; i++) values[i].Field.SetValue(c.Built, values[i].Value.Make());
    }

    private static void Validate(ComponentPlan c, SceneProblems problems)
    {
        CheckRequired(c, problems);
        if (c.Built is not ISceneDataValidation v) return;
        var own = new List<string>();
        v.ValidateSceneData(own);
        foreach (var p in own)
        {
            var (field, message) = SplitField(p);
            problems.Add(c.Owner.File.Name, c.Line, c.Owner.Label, c.Type.Name, field, message);
        }
    }

    /// <summary>A component's own problem that begins <c>field 'name': </c> is told against that field, as the loader's own are.</summary>
    private static (string? Field, string Message) SplitField(string problem)
    {
        const string Head = "field '", Tail = "': ";
        if (!problem.StartsWith(Head, StringComparison.Ordinal)) return (null, problem);
        int end = problem.IndexOf(Tail, Head.Length, StringComparison.Ordinal);
        if (end <= Head.Length) return (null, problem);
        return (problem[Head.Length..end], problem[(end + Tail.Length)..]);
    }

    private static void CheckRequired(ComponentPlan c, SceneProblems problems)
    {
        var fields = SceneFields.RequiredOf(c.Type);
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            string? missing = field.GetValue(c.Built) switch
            {
                null => "is required but not set",
                EngineObject { IsDestroyed: true } => "is required but not set",
                System.Collections.ICollection { Count: 0 } => "is required but the list is empty",
                _ => null,
            };
            if (missing is not null) problems.Add(c.Owner.File.Name, c.Line, c.Owner.Label, c.Type.Name, field.Name, missing);
        }
    }

    // Code of the game runs in these steps (constructors of data, after-load notifications,
    // validation); a failure there is a problem of this load like any other.
    private static void RunStep(List<FilePlan> files, SceneProblems problems, Action<ComponentPlan, SceneProblems> step)
    {
        for (int f = 0; f < files.Count; f++)
        {
            var comps = files[f].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((object?)c.Built is null) continue;
                try
                {
                    step(c, problems);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    var inner = e is TargetInvocationException { InnerException: Exception ie } ? ie : e;
                    problems.Add(c.Owner.File.Name, c.Line, c.Owner.Label, c.Type.Name, null, $"{inner.GetType().Name}: {inner.Message}");
                }
            }
        }
    }
}
