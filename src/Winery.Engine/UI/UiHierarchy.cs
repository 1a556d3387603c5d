using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>Order of objects as the UI draws them: depth first through the scene, parents before children.</summary>
internal static class UiHierarchy
{
    /// <summary>Negative when <paramref name="a"/> comes (draws) before <paramref name="b"/>, positive after, 0 for the same object.</summary>
    public static int CompareDrawOrder(Transform a, Transform b)
    {
        if (EngineObject.SameInstance(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor draws first.
        if (EngineObject.SameInstance(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!EngineObject.SameInstance(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; (object?)p is not null; p = p.Parent) d++;
        return d;
    }
}
