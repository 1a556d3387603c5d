using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>
/// One registered component per type <typeparamref name="T"/> and runtime, found or created by
/// <see cref="Instance"/>. The first one created stays registered; a later duplicate destroys its
/// own object. The registration lives in the runtime, so separate runtimes (tests) never share it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    [SceneField] public bool dontDestroy;

    private sealed class Registration
    {
        public T? instance;
    }

    /// <summary>The registered instance of the runtime running on this thread; never null.</summary>
    public static T Instance =>
        InstanceIn(Runtime.Current ?? throw new InvalidOperationException($"No runtime is running on this thread to hold the {typeof(T).Name}."));

    /// <summary>The registered instance of <paramref name="runtime"/>, found in its scene or made there.</summary>
    public static T InstanceIn(Runtime runtime)
    {
        var registration = runtime.Shared<Registration>();
        if (registration.instance == null)
        {
            var found = runtime.Scene.FindFirst<T>();
            if (found == null)
            {
                // Adding the component runs its creation step at once, which registers it unless
                // the type chose not to register itself; the line below covers that case too.
                found = runtime.CreateObject(typeof(T).Name).AddComponent<T>();
            }
            if (registration.instance == null) registration.instance = found;
        }
        return registration.instance!;
    }

    protected override void OnCreated()
    {
        var registration = Runtime.Shared<Registration>();
        if (registration.instance == null)
        {
            registration.instance = (T)this;
            if (dontDestroy) SceneObject.MarkSurvivesSceneChange();
        }
        else if (registration.instance != this)
        {
            // Takes effect at the end of the frame, so a subclass's own creation step still runs.
            Destroy(SceneObject);
        }
    }
}
