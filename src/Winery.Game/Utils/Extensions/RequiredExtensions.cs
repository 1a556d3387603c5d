using Winery.Engine.Core;

namespace Utils.Extensions;

public static class RequiredExtensions
{
    /// <summary>
    /// The designer-set reference, or a failure naming the component, its object and the field when
    /// it is missing or was destroyed. Tested with the engine's equality, so a destroyed object counts as missing.
    /// </summary>
    public static T Required<T>(this T? value, Component owner, string field) where T : EngineObject
    {
        if (value == null) throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' has no {field} (missing or destroyed).");
        return value;
    }
}
