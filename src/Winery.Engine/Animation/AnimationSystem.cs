namespace Winery.Engine;

/// <summary>Advances animators and particle effects once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Advance(float deltaTime)
    {
        _ = runtime;
        _ = deltaTime;
    }
}
