namespace Winery.Engine.UI;

/// <summary>What a click binding passes to its method: nothing, or one value of these types.</summary>
public enum UiCallArgumentKind
{
    None = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
}
