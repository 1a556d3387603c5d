using Winery.Engine.Core;

namespace Utils.Extensions;

/// <summary>
/// Element identity in which a destroyed engine object and an absent reference are the same value.
/// Engine objects compare by identity; other elements by their own equality.
/// </summary>
internal static class SameObject
{
    public static bool Is<T>(T a, T b)
    {
        if (typeof(T).IsValueType) return EqualityComparer<T>.Default.Equals(a, b);
        object? x = a, y = b;
        if (x is EngineObject || y is EngineObject)
        {
            bool xGone = x is null || (x is EngineObject ex && ex.IsDestroyed);
            bool yGone = y is null || (y is EngineObject ey && ey.IsDestroyed);
            if (xGone || yGone) return xGone && yGone;
            return ReferenceEquals(x, y);
        }
        return EqualityComparer<T>.Default.Equals(a, b);
    }
}
