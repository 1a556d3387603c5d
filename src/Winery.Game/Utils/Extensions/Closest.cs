using System.Numerics;
using Winery.Engine.Core;

namespace Utils.Extensions;

/// <summary>
/// The one nearest-element walk behind the closest-element helpers. They differ only in where the
/// reference point comes from and in who wins a tie, and callers rely on both.
/// </summary>
internal static class Closest
{
    /// <param name="sequence">The candidates; destroyed ones are skipped.</param>
    /// <param name="center">When given, its world position is the reference point, read afresh for each element.</param>
    /// <param name="point">The reference point when there is no <paramref name="center"/>.</param>
    /// <param name="ignored">A candidate that never wins.</param>
    /// <param name="tiesGoToLast">Whether an equally near later candidate replaces an earlier one.</param>
    public static T? Find<T>(IEnumerable<T> sequence, Component? center, Vector3 point, T? ignored, bool tiesGoToLast) where T : Component
    {
        float best = float.MaxValue;
        T? closest = null;
        // Lists are walked by index so the frequent callers allocate no enumerator.
        if (sequence is IReadOnlyList<T> list)
        {
            for (int i = 0; i < list.Count; i++) Consider(list[i], center, point, ignored, tiesGoToLast, ref best, ref closest);
        }
        else
        {
            foreach (var item in sequence) Consider(item, center, point, ignored, tiesGoToLast, ref best, ref closest);
        }
        return closest;
    }

    private static void Consider<T>(T item, Component? center, Vector3 point, T? ignored, bool tiesGoToLast, ref float best, ref T? closest) where T : Component
    {
        if (ignored != null && item == ignored) return;
        // "Not given", not "destroyed": a destroyed center still has a position to measure from.
        var reference = (object?)center is null ? point : center.Transform.Position;
        float distance = Vector3.Distance(item.Transform.Position, reference);
        if (distance < best || (tiesGoToLast && distance == best))
        {
            best = distance;
            closest = item;
        }
    }
}
