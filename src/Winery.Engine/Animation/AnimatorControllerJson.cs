/*
 * Holds the data the JSON serializer fills from an animator graph, with AnimatorGraphJson as the
 * root. Layers hold states and transitions, transitions hold conditions, and clips hold curves;
 * they refer to one another by name until AnimatorController resolves them. Strings and lists are
 * nullable so that a missing member gets past the serializer and is then either defaulted or
 * reported with its field name. Unknown members are refused, so a new field in the files needs a
 * property here.
 */
using System.Text.Json.Serialization;

namespace Winery.Engine.Animation;

// The stored form of an animator graph, as designers write it. Validated and turned into an
// AnimatorController; nothing outside the loader sees these.
internal sealed class AnimatorGraphJson
{
    [JsonPropertyName("parameters")] public List<AnimatorParameterJson>? Parameters { get; set; }
    [JsonPropertyName("triggers")] public List<string>? Triggers { get; set; }
    /// <summary>
    /// The one list that must be present and non-empty.
    /// </summary>
    [JsonPropertyName("layers")] public List<AnimatorLayerJson>? Layers { get; set; }
    [JsonPropertyName("clips")] public List<AnimationClipJson>? Clips { get; set; }
}

internal sealed class AnimatorParameterJson
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    /// <summary>
    /// Null is read as "float", the only type accepted.
    /// </summary>
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("default")] public float Default { get; set; }
}

internal sealed class AnimatorLayerJson
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("defaultState")] public string? DefaultState { get; set; }
    [JsonPropertyName("states")] public List<AnimatorStateJson>? States { get; set; }
    [JsonPropertyName("transitions")] public List<AnimatorTransitionJson>? Transitions { get; set; }
}

internal sealed class AnimatorStateJson
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("clip")] public string? Clip { get; set; }
    /// <summary>
    /// The initial 1 stays when the file has no speed; a written 0 is kept as 0.
    /// </summary>
    [JsonPropertyName("speed")] public float Speed { get; set; } = 1f;
    [JsonPropertyName("speedParameter")] public string? SpeedParameter { get; set; }
    /// <summary>
    /// Nullable so that a missing value can fall back to the clip's setting, unlike a written
    /// false.
    /// </summary>
    [JsonPropertyName("loop")] public bool? Loop { get; set; }
}

internal sealed class AnimatorTransitionJson
{
    /// <summary>
    /// A state's name, or "any" for every state of the layer.
    /// </summary>
    [JsonPropertyName("from")] public string? From { get; set; }
    [JsonPropertyName("to")] public string? To { get; set; }
    [JsonPropertyName("trigger")] public string? Trigger { get; set; }
    [JsonPropertyName("duration")] public float Duration { get; set; }
    /// <summary>
    /// Nullable because 0 is a valid exit time and differs from having none.
    /// </summary>
    [JsonPropertyName("exitTime")] public float? ExitTime { get; set; }
    [JsonPropertyName("conditions")] public List<AnimatorConditionJson>? Conditions { get; set; }
}

internal sealed class AnimatorConditionJson
{
    [JsonPropertyName("parameter")] public string? Parameter { get; set; }
    [JsonPropertyName("mode")] public string? Mode { get; set; }
    [JsonPropertyName("threshold")] public float Threshold { get; set; }
}

internal sealed class AnimationClipJson
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    /// <summary>
    /// Stays 0 when missing, which the loader refuses.
    /// </summary>
    [JsonPropertyName("length")] public float Length { get; set; }
    [JsonPropertyName("loop")] public bool Loop { get; set; }
    [JsonPropertyName("curves")] public List<AnimationCurveJson>? Curves { get; set; }
}

internal sealed class AnimationCurveJson
{
    [JsonPropertyName("path")] public string? Path { get; set; }
    [JsonPropertyName("property")] public string? Property { get; set; }
    [JsonPropertyName("keys")] public List<float[]>? Keys { get; set; }
    [JsonPropertyName("additive")] public bool Additive { get; set; }
}
