using System.Numerics;
using Winery.Engine.Core;

namespace Utils.Extensions;

/// <summary>Random and nearest picks over the game's collections.</summary>
public static class CollectionExtensions
{
    public static void ForEach<T>(this T[] array, Action<T> callback)
    {
        for (int i = 0; i < array.Length; i++) callback(array[i]);
    }

    // An empty collection fails on the index read (out of range), as callers must not pass one.
    public static T GetRandom<T>(this T[] arr) => arr[AmbientRandom.Source.Range(0, arr.Length)];

    public static T GetRandom<T>(this List<T> list) => list[AmbientRandom.Source.Range(0, list.Count)];

    public static T GetRandom<T>(this IReadOnlyList<T> list) => list[AmbientRandom.Source.Range(0, list.Count)];

    public static T GetRandomExcept<T>(this T[] arr, T ignored) => GetRandomExcept((IReadOnlyList<T>)arr, ignored);

    public static T GetRandomExcept<T>(this List<T> list, T ignored) => GetRandomExcept((IReadOnlyList<T>)list, ignored);

    /// <summary>
    /// Draws until the element is not <paramref name="ignored"/>. A collection holding nothing
    /// else would never end the loop, so that case fails instead of hanging the frame.
    /// </summary>
    public static T GetRandomExcept<T>(this IReadOnlyList<T> list, T ignored)
    {
        var random = AmbientRandom.Source;
        var item = list[random.Range(0, list.Count)];
        if (!SameObject.Is(item, ignored)) return item;
        if (!HasOtherThan(list, ignored))
            throw new InvalidOperationException("Every element of the collection is the ignored one; there is nothing else to pick.");
        do item = list[random.Range(0, list.Count)];
        while (SameObject.Is(item, ignored));
        return item;
    }

    private static bool HasOtherThan<T>(IReadOnlyList<T> list, T ignored)
    {
        for (int i = 0; i < list.Count; i++)
            if (!SameObject.Is(list[i], ignored)) return true;
        return false;
    }

    public static T RemoveAndGetRandom<T>(this IList<T> list)
    {
        int index = AmbientRandom.Source.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>The nearest element; of equally near ones the last wins. Null for an empty sequence.</summary>
    public static T? GetClosestByPosition<T>(this IEnumerable<T> collection, Vector3 relativePosition) where T : Component =>
        GetClosestByPositionExcept(collection, relativePosition, null);

    public static T? GetClosestByPositionExcept<T>(this IEnumerable<T> collection, Vector3 relativePosition, T? ignored = null) where T : Component =>
        Closest.Find(collection, null, relativePosition, ignored, tiesGoToLast: true);

    public static bool HasInRange<T>(this IEnumerable<T> collection, Vector3 relativePos, float range) where T : Component
    {
        if (collection is IReadOnlyList<T> list)
        {
            for (int i = 0; i < list.Count; i++)
                if (Vector3.Distance(list[i].Transform.Position, relativePos) <= range) return true;
            return false;
        }
        foreach (var item in collection)
            if (Vector3.Distance(item.Transform.Position, relativePos) <= range) return true;
        return false;
    }
}
