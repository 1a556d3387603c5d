using System.Text;

namespace Winery.Engine.Data;

/// <summary>
/// The problems of one load, each as "file:line: object 'id', component 'Type', field 'name': message".
/// Only the first few are kept; a designer fixes those and loads again.
/// </summary>
internal sealed class SceneProblems
{
    public const int MaxKept = 20;

    private readonly List<string> kept = new();
    private int dropped;

    public int Count => kept.Count + dropped;

    public void Add(string file, int line, string? obj, string? component, string? field, string message)
    {
        if (kept.Count >= MaxKept)
        {
            dropped++;
            return;
        }
        var sb = new StringBuilder();
        sb.Append(file);
        if (line > 0) sb.Append(':').Append(line);
        sb.Append(": ");
        if (obj is not null) sb.Append("object '").Append(obj).Append("', ");
        if (component is not null) sb.Append("component '").Append(component).Append("', ");
        if (field is not null) sb.Append("field '").Append(field).Append("', ");
        if (obj is not null || component is not null || field is not null) sb.Length -= 2;
        if (obj is not null || component is not null || field is not null) sb.Append(": ");
        sb.Append(message);
        kept.Add(sb.ToString());
    }

    public SceneLoadException ToException()
    {
        var all = new List<string>(kept);
        if (dropped > 0) all.Add($"... and {dropped} more problem{(dropped == 1 ? "" : "s")}.");
        return new SceneLoadException(all);
    }
}
