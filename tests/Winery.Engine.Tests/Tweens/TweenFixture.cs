using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;

namespace Winery.Engine.Tests.Tweens;

/// <summary>A runtime stepped in quarter seconds (exact in binary, so times add up without drift).</summary>
internal sealed class TweenFixture
{
    public const float Step = 0.25f;

    public readonly Runtime Runtime = new(new RuntimeOptions { RethrowFailures = true, Seed = 7 });

    public TweenSystem Tweens => Runtime.Tweens;

    public Transform NewTransform(string name = "t") => Runtime.CreateObject(name).Transform;

    public Swatch NewSwatch() => Runtime.CreateObject("swatch").AddComponent<Swatch>();

    /// <summary>Steps until the game clock reads <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds)
    {
        while (Runtime.Time.Time < seconds - 1e-4f) Runtime.Step(Step);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

internal sealed class Swatch : Graphic
{
}
