using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// What one clone of each item template costs in bytes, inside a running plant: the objects,
/// components and lists of the copy plus whatever the components' creation hooks allocate.
/// The first clone of a template builds its cached plan and is left out.
/// </summary>
public static class CloneCost
{
    public static readonly string[] ItemTemplates = { "box", "barrel", "bottle", "crate", "empty-crate", "line-holder" };

    public readonly record struct Result(string Template, int Objects, int Components, long CloneBytes, long DestroyBytes);

    public static List<Result> Measure(Runtime runtime, int repeats = 16)
    {
        var results = new List<Result>(ItemTemplates.Length);
        var objects = new List<SceneObject>();
        foreach (var name in ItemTemplates)
        {
            var template = runtime.LoadTemplate("items/" + name);
            runtime.DestroyImmediate(runtime.Clone(template, Vector3.Zero, Quaternion.Identity));
            long clone = long.MaxValue, destroy = long.MaxValue;
            int objectCount = 0, componentCount = 0;
            for (int i = 0; i < repeats; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var copy = runtime.Clone(template, Vector3.Zero, Quaternion.Identity);
                long between = GC.GetAllocatedBytesForCurrentThread();
                clone = Math.Min(clone, between - before);
                objects.Clear();
                Collect(copy, objects);
                objectCount = objects.Count;
                componentCount = 0;
                foreach (var o in objects) componentCount += o.Components.Count;
                between = GC.GetAllocatedBytesForCurrentThread();
                runtime.DestroyImmediate(copy);
                destroy = Math.Min(destroy, GC.GetAllocatedBytesForCurrentThread() - between);
            }
            results.Add(new Result(name, objectCount, componentCount, clone, destroy));
        }
        return results;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }
}
