namespace Winery.Engine;

/// <summary>Runs the tweens of one runtime, advanced once per frame in scaled time.</summary>
public sealed class TweenSystem
{
    private readonly Runtime runtime;

    internal TweenSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Advance(float deltaTime)
    {
        _ = runtime;
        _ = deltaTime;
    }
}
