using System.Numerics;
using Core.Production.Items;
using Utils.DevAids;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Headless;

/// <summary>What the default view shows: how much of it is floor, and how large the items look in it.</summary>
internal sealed class ViewState
{
    /// <summary>[width, height] of the run's screen in pixels.</summary>
    public required int[] Screen { get; init; }

    /// <summary>"framing" when the scene's camera framing chose the view, "camera" when it is the main camera as the run left it.</summary>
    public required string Source { get; init; }

    public required CameraPose Camera { get; init; }

    /// <summary>Share (0 to 1) of the screen the floor rectangles cover.</summary>
    public required double FloorCoverage { get; init; }

    /// <summary>Per item kind (every kind, by name): the items wholly inside the view and their median height on screen.</summary>
    public required IReadOnlyDictionary<string, ItemsInView> Items { get; init; }
}

internal sealed class CameraPose
{
    /// <summary>[x, y, z] in world metres.</summary>
    public required float[] Position { get; init; }

    /// <summary>Degrees the view looks down from the horizon.</summary>
    public required float Pitch { get; init; }

    /// <summary>Degrees the view is turned about Y from +z (towards +x positive): 0 looks along +z, −90 along −x.</summary>
    public required float Yaw { get; init; }

    public required float FieldOfView { get; init; }

    public required bool Orthographic { get; init; }
}

internal sealed class ItemsInView
{
    public required long InView { get; init; }

    /// <summary>Median height in pixels of the on-screen box round each item's models; absent when none is in view.</summary>
    public double? MedianHeightPx { get; init; }
}

/// <summary>
/// Measures the default view for the report: the view the camera framing chose right after the
/// start, before any input moved the camera (or, in a scene without a framing, the main camera as
/// it is), looked through at the end of the run, with the floor and items as they are then.
/// </summary>
internal static class ViewReport
{
    public static ViewState? Collect(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!TryDefaultView(runtime, out var view, out string source)) return null;

        var floors = new List<FloorRect>();
        FloorArea.Collect(runtime, floors);
        var forward = view.Forward;
        return new ViewState
        {
            Screen = new[] { view.ScreenWidth, view.ScreenHeight },
            Source = source,
            Camera = new CameraPose
            {
                Position = new[] { Round(view.Position.X, 2), Round(view.Position.Y, 2), Round(view.Position.Z, 2) },
                Pitch = Round(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg, 1),
                Yaw = Round(MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 1),
                FieldOfView = Round(view.FieldOfView, 2),
                Orthographic = view.Orthographic,
            },
            FloorCoverage = Math.Round(FloorArea.Coverage(view, floors), 3),
            Items = Items(runtime, view),
        };
    }

    /// <summary>The framing's view when it framed, else the main camera's; false when there is neither.</summary>
    public static bool TryDefaultView(Runtime runtime, out CameraView view, out string source)
    {
        var framing = runtime.Scene.FindFirst<CameraFraming>();
        if (framing != null && framing.HasFramed)
        {
            view = framing.FramedView;
            source = "framing";
            return true;
        }
        var camera = Camera.MainOf(runtime);
        view = camera != null ? camera.View : default;
        source = "camera";
        return camera != null;
    }

    /// <summary>The item's models' box on screen: false when part of it is off the screen or behind the camera.</summary>
    public static bool TryScreenBox(in CameraView view, in Bounds bounds, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = view.WorldToScreenPoint(corner);
            if (p.Z < view.Near) return false;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return min.X >= 0f && min.Y >= 0f && max.X <= view.ScreenWidth && max.Y <= view.ScreenHeight;
    }

    private static SortedDictionary<string, ItemsInView> Items(Runtime runtime, in CameraView view)
    {
        var kinds = Enum.GetValues<ItemType>();
        var heights = new List<float>[kinds.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = new List<float>();
        var renderers = new List<Renderer>();
        foreach (var item in runtime.Scene.FindAll<Item>())
        {
            if (!TryModelBounds(item, renderers, out var bounds) || !TryScreenBox(view, bounds, out var min, out var max)) continue;
            heights[(int)item.Type].Add(max.Y - min.Y);
        }
        var result = new SortedDictionary<string, ItemsInView>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            var list = heights[(int)kind];
            result[kind.ToString()] = new ItemsInView { InView = list.Count, MedianHeightPx = list.Count > 0 ? Math.Round(Median(list), 1) : null };
        }
        return result;
    }

    /// <summary>The world box round the item's drawn models, children included.</summary>
    private static bool TryModelBounds(Item item, List<Renderer> renderers, out Bounds bounds)
    {
        item.GetComponentsInChildren(renderers);
        bounds = default;
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.IsVisible) continue;
            var b = r.WorldBounds;
            bounds = any ? new Bounds(Vector3.Min(bounds.Min, b.Min), Vector3.Max(bounds.Max, b.Max)) : b;
            any = true;
        }
        return any;
    }

    private static double Median(List<float> values)
    {
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2.0;
    }

    private static float Round(float value, int digits) => MathF.Round(value, digits);
}
