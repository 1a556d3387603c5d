using System.Numerics;
using BenchmarkDotNet.Attributes;
using Winery.Benchmarks.Plant;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Benchmarks;

/// <summary>
/// The pointer's share of a frame: the plant's event system working out what lies under a pointer
/// that rests away from every element (the headless plant's case, the whole UI searched) and one
/// that rests on a button (the walk stops at it).
/// </summary>
[MemoryDiagnoser]
public class UiPointerBenchmarks
{
    private Runtime runtime = null!;
    private UiEventSystem events = null!;
    private Vector2 onButton;

    [GlobalSetup]
    public void Setup()
    {
        runtime = PlantScenes.Load(PlantScenes.Plant);
        runtime.Run(PlantFrameHarness.WarmupFrames, PlantFrameHarness.Step);
        events = UiEventSystem.Current(runtime) ?? throw new InvalidOperationException("The plant has no event system.");
        var button = FindButton(runtime) ?? throw new InvalidOperationException("The plant shows no button.");
        onButton = button.GetComponent<UiRect>()!.ScreenRect.Center;
    }

    private static UiButton? FindButton(Runtime rt)
    {
        foreach (var root in rt.Scene.Roots)
        {
            foreach (var b in root.GetComponentsInChildren<UiButton>())
                if (b.Interactable && b.GetComponent<UiRect>() != null) return b;
        }
        return null;
    }

    [Benchmark]
    public void PointerAwayFromTheUi() => events.ProcessPointer(new UiPointer(Vector2.Zero, false, false, false));

    [Benchmark]
    public void PointerOnAButton() => events.ProcessPointer(new UiPointer(onButton, false, false, false));
}
