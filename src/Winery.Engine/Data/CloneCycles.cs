using System.Reflection;
using System.Text;
using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// Finds data that would clone itself without end. A field marked
/// <see cref="SceneFieldAttribute.Clones"/> names an object tree that its component clones by
/// itself; when that tree holds such a field again, or names a tree that does, and so on back to
/// the first, every clone makes more clones. A reference to a template counts, and so does one to
/// an object of the same file: a clone's references into its own tree point at the clone. Each loop
/// is one problem, at the field where the search entered it, with the way round spelled out.
/// </summary>
internal sealed class CloneCycles
{
    /// <summary>One tree a marked field names: the component, the field, the value's line.</summary>
    private readonly record struct Link(ComponentPlan Component, string Field, int Line, ObjectPlan Target);

    private readonly List<Link> links = new();

    /// <summary>Notes what a marked field of <paramref name="component"/> clones.</summary>
    public void Add(ComponentPlan component, FieldInfo field, int line, ValuePlan value)
    {
        switch (value)
        {
            case ReferenceValue reference:
                links.Add(new Link(component, field.Name, line, reference.Target));
                break;
            case ListValue list:
                for (int i = 0; i < list.Items.Count; i++) Add(component, field, line, list.Items[i]);
                break;
            // Anything else is no tree of this load: a template built by an earlier one was checked
            // then, and what it names was built before it, so no loop can run through it.
        }
    }

    /// <summary>Adds a problem for every loop among the links noted.</summary>
    public void Check(ScenePlanner planner)
    {
        if (links.Count == 0) return;
        var next = Successors();
        // Depth first without recursion (a designer's chain of templates may be long):
        // 0 not seen, 1 on the current path, 2 done.
        var state = new byte[links.Count];
        var path = new List<int>();
        var position = new List<int>();
        for (int start = 0; start < links.Count; start++)
        {
            if (state[start] != 0) continue;
            path.Add(start);
            position.Add(0);
            state[start] = 1;
            while (path.Count > 0)
            {
                int top = path.Count - 1;
                int at = path[top];
                var after = next[at];
                if (position[top] == after.Count)
                {
                    state[at] = 2;
                    path.RemoveAt(top);
                    position.RemoveAt(top);
                    continue;
                }
                int to = after[position[top]++];
                if (state[to] == 1) Report(planner, path, path.IndexOf(to));
                else if (state[to] == 0)
                {
                    state[to] = 1;
                    path.Add(to);
                    position.Add(0);
                }
            }
        }
    }

    /// <summary>For each link, the links of the components inside the tree it clones.</summary>
    private List<int>[] Successors()
    {
        var byObject = new Dictionary<ObjectPlan, List<int>>();
        for (int i = 0; i < links.Count; i++)
        {
            var owner = links[i].Component.Owner;
            if (!byObject.TryGetValue(owner, out var list)) byObject.Add(owner, list = new List<int>());
            list.Add(i);
        }
        // Many links name the same template: walk each tree once.
        var byTarget = new Dictionary<ObjectPlan, List<int>>();
        var result = new List<int>[links.Count];
        var walk = new Stack<ObjectPlan>();
        for (int i = 0; i < links.Count; i++)
        {
            var target = links[i].Target;
            if (!byTarget.TryGetValue(target, out var inside))
            {
                inside = new List<int>();
                walk.Push(target);
                while (walk.Count > 0)
                {
                    var obj = walk.Pop();
                    if (byObject.TryGetValue(obj, out var held)) inside.AddRange(held);
                    foreach (var child in obj.Children) walk.Push(child);
                }
                byTarget.Add(target, inside);
            }
            result[i] = inside;
        }
        return result;
    }

    private void Report(ScenePlanner planner, List<int> path, int from)
    {
        var first = links[path[from]];
        var message = new StringBuilder("clones ").Append(planner.Describe(first.Target));
        for (int k = from + 1; k < path.Count; k++)
        {
            var step = links[path[k]];
            var c = step.Component;
            message.Append(", where ").Append(c.Type.Name).Append(" on '").Append(c.Owner.Label).Append("' (")
                .Append(c.Owner.File.Name).Append(':').Append(step.Line).Append(", field '").Append(step.Field)
                .Append("') clones ").Append(planner.Describe(step.Target));
        }
        message.Append(from == path.Count - 1 ? ", which holds this same component" : ", which holds this component again")
            .Append(": every clone would make more clones, without end.");
        var owner = first.Component.Owner;
        planner.Problems.Add(owner.File.Name, first.Line, owner.Label, first.Component.Type.Name, first.Field, message.ToString());
    }
}
