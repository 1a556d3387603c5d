using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>The one argument a click binding passes, as scene data gives it; only the field of its kind is read.</summary>
public sealed class UiCallArgument
{
    [SceneField] public UiCallArgumentKind kind = UiCallArgumentKind.None;

    [SceneField] public bool boolValue;

    [SceneField] public int intValue;

    [SceneField] public float floatValue;

    [SceneField] public string stringValue = "";

    /// <summary>The parameter type a method needs to take this argument, or null for none.</summary>
    internal Type? ParameterType => kind switch
    {
        UiCallArgumentKind.None => null,
        UiCallArgumentKind.Bool => typeof(bool),
        UiCallArgumentKind.Int => typeof(int),
        UiCallArgumentKind.Float => typeof(float),
        UiCallArgumentKind.String => typeof(string),
        _ => throw new InvalidOperationException($"'{kind}' is not an argument kind."),
    };
}
