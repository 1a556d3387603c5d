namespace Winery.Engine.Data;

internal enum DataKind { Null, True, False, Number, String, Array, Object }

/// <summary>One value of a scene file with the line it starts on; numbers keep their text so each field parses them its own way.</summary>
internal sealed class DataNode
{
    public DataNode(DataKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public DataKind Kind { get; }

    public int Line { get; }

    /// <summary>The string's value, or a number's text as written.</summary>
    public string? Text { get; init; }

    public List<DataNode>? Items { get; init; }

    public List<KeyValuePair<string, DataNode>>? Properties { get; init; }

    public DataNode? Get(string key)
    {
        var props = Properties;
        if (props is null) return null;
        for (int i = 0; i < props.Count; i++)
            if (props[i].Key == key) return props[i].Value;
        return null;
    }

    public string Describe() => Kind switch
    {
        DataKind.Null => "null",
        DataKind.True or DataKind.False => "a true/false value",
        DataKind.Number => $"the number {Text}",
        DataKind.String => $"the text \"{Text}\"",
        DataKind.Array => "a list",
        _ => "an object",
    };
}
