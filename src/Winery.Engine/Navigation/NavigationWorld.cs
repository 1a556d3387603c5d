namespace Winery.Engine;

/// <summary>The navigation mesh and the agents that walk it.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime runtime;

    internal NavigationWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The frame's navigation step: compute pending paths, move agents.</summary>
    internal void Step(float deltaTime)
    {
        _ = runtime;
        _ = deltaTime;
    }
}
