using Winery.Engine.Core;

namespace Utils.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>Whether the object's layer bit is set in the mask, read as a signed number: layer 31 never counts.</summary>
    public static bool IsInLayerMask(this SceneObject obj, int layerMask) => (layerMask & (1 << obj.Layer)) > 0;

    public static void DestroyChildren(this SceneObject obj) => obj.Transform.DestroyChildren();

    /// <summary>The element nearest to <paramref name="centerObj"/>; of equally near ones the first wins. Null for an empty sequence.</summary>
    public static T? GetClosest<T>(this Component centerObj, IEnumerable<T> enumerable) where T : Component
    {
        ArgumentNullException.ThrowIfNull(centerObj);
        return Closest.Find(enumerable, centerObj, default, null, tiesGoToLast: false);
    }
}
