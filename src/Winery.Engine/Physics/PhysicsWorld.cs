namespace Winery.Engine;

/// <summary>Colliders, ray casts and trigger overlaps of one runtime.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The frame's physics step: sync collider poses, raise trigger enters.</summary>
    internal void Step()
    {
        _ = runtime;
    }
}
