using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>
/// Marks a pooled clone: whenever it is disabled it reports its object through the runtime's one
/// shared <see cref="Disabled"/> list, and the pools put their own clones back.
/// </summary>
public sealed class ReturnToPool : Component
{
    /// <summary>The runtime's shared "disabled" list, heard by every pool of that runtime.</summary>
    public sealed class Events
    {
        public event Action<SceneObject>? Disabled;

        internal void Raise(SceneObject obj) => Disabled?.Invoke(obj);
    }

    public static Events EventsOf(Runtime runtime) => runtime.Shared<Events>();

    /// <summary>The shared list of the runtime running on this thread.</summary>
    public static event Action<SceneObject>? Disabled
    {
        add => EventsOf(CurrentRuntime).Disabled += value;
        remove => EventsOf(CurrentRuntime).Disabled -= value;
    }

    private static Runtime CurrentRuntime =>
        Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread to hold the pools' shared list.");

    protected override void OnDisabled() => EventsOf(Runtime).Raise(SceneObject);
}
