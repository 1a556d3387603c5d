using System.Numerics;
using System.Runtime.ExceptionServices;
using Winery.Engine.Animation;
using Winery.Engine.Audio;
using Winery.Engine.Cameras;
using Winery.Engine.Data;
using Winery.Engine.Debugging;
using Winery.Engine.Input;
using Winery.Engine.Logging;
using Winery.Engine.Navigation;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;
using Winery.Engine.Settings;
using Winery.Engine.Tweens;
using Winery.Engine.UI;

namespace Winery.Engine.Core;

/// <summary>
/// One running scene and everything it needs: clock, random source, log, settings and the
/// world's services, and the frame loop. Tests make as many runtimes as they like; nothing is
/// static. Game code that has no receiver reaches its runtime through <see cref="Current"/>,
/// which is set on the thread while the runtime builds or steps (see <see cref="Enter"/>) and by
/// the constructor.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private long nextOrder;
    private string? pendingScene;
    private readonly Dictionary<Type, object> shared = new();
    private readonly FailureLog failures;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Random = new RandomSource(Options.Seed);
        foreach (var sink in Options.LogSinks) Log.AddSink(sink);
        Settings = Options.Settings ?? new SettingsStore();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Tweens = new TweenSystem(this);
        Input = new InputSystem(this);
        Audio = new AudioSystem(this);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        failures = new FailureLog(this);
        MakeCurrent();
    }

    /// <summary>The runtime that is building or stepping on this thread (or was made or stepped last on it).</summary>
    public static Runtime? Current => current;

    /// <summary>Makes this the thread's <see cref="Current"/> runtime from now on.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Makes this the thread's <see cref="Current"/> runtime until the scope is disposed.</summary>
    public RuntimeScope Enter()
    {
        var previous = current;
        current = this;
        return new RuntimeScope(this, previous);
    }

    internal static void Leave(Runtime entered, Runtime? previous) => current = previous ?? entered;

    public RuntimeOptions Options { get; }

    public GameTime Time { get; } = new();

    public RandomSource Random { get; }

    public Log Log { get; } = new();

    public SettingsStore Settings { get; }

    public Scene Scene { get; } = new();

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public NavigationWorld Navigation { get; }

    public AnimationSystem Animation { get; }

    public TweenSystem Tweens { get; }

    public InputSystem Input { get; }

    public AudioSystem Audio { get; }

    public Screen Screen { get; }

    /// <summary>The enabled renderers, for the host that draws them.</summary>
    public RendererRegistry Renderers { get; } = new();

    /// <summary>Whether the developers' overlay is shown, for objects that follow it.</summary>
    public DebugView DebugView { get; } = new();

    internal CameraRegistry Cameras { get; } = new();

    internal UiRegistry Ui { get; } = new();

    internal CloneScratchPool CloneScratch { get; } = new();

    internal SceneLoaderState Loading { get; } = new();

    /// <summary>The build's scene list: paths of the scenes that can be loaded by index.</summary>
    public List<string> SceneList { get; } = new();

    public bool RethrowFailures => Options.RethrowFailures;

    /// <summary>Called at each step boundary of the frame with the step's name; null costs nothing.</summary>
    public Action<string>? FrameTrace { get; set; }

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when an object is destroyed, after its hooks ran.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Why the runtime stopped the scene (it grew past its object limit, or clones nested without
    /// end), or null while it runs. A stopped runtime throws this from every later step: the host
    /// ends the run.
    /// </summary>
    public SceneRunawayException? Runaway { get; private set; }

    /// <summary>Stops the scene for good; the first reason stays the reason.</summary>
    internal SceneRunawayException StopRunaway(int count, int limit, string message) =>
        Runaway ??= new SceneRunawayException(message, limit, count);

    /// <summary>
    /// State that the game's design calls static and shared (a singleton's registered instance, a
    /// shared result buffer), kept once per runtime: one holder object per type, made on first use.
    /// The engine's own services are properties of the runtime, never kept here.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (!shared.TryGetValue(typeof(T), out var value))
        {
            if (typeof(T).Assembly == typeof(Runtime).Assembly)
                throw new InvalidOperationException($"'{typeof(T).Name}' is the engine's own; reach it through the runtime's properties.");
            value = new T();
            shared.Add(typeof(T), value);
        }
        return (T)value;
    }

    internal long NextOrder() => nextOrder++;

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (Runaway is { } stopped) ExceptionDispatchInfo.Throw(stopped);
        using var scope = Enter();
        Time.BeginFrame(unscaledDeltaTime);
        float dt = Time.DeltaTime;
        var trace = FrameTrace;

        trace?.Invoke("input");
        Input.BeginFrame();
        trace?.Invoke("physics");
        Physics.Step();
        trace?.Invoke("start");
        Lifecycle.RunStarts();
        trace?.Invoke("update");
        Lifecycle.RunUpdates();
        trace?.Invoke("routines");
        Routines.ResumeAll(dt);
        trace?.Invoke("navigation");
        Navigation.Step(dt);
        trace?.Invoke("animation");
        Tweens.Advance(dt);
        Animation.Advance(dt);
        trace?.Invoke("late update");
        Lifecycle.RunLateUpdates();
        trace?.Invoke("end of frame");
        // Sound first, so a temporary source whose clip ended goes with this frame's destroys.
        Audio.Advance(Time.UnscaledDeltaTime);
        Lifecycle.ApplyDestroys();
        failures.EndFrame();
        if (pendingScene is not null) SwitchScene();
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed step (1/60 s unless told).</summary>
    public void Run(int frames, float step = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Runs fixed steps until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float step = 1f / 60f) => Run((int)MathF.Round(seconds / step), step);

    public void Destroy(EngineObject target, float delaySeconds = 0f)
    {
        if (target == null) return;
        Lifecycle.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Destroys at once, hooks and all; for tools and tests, not for game code mid-frame.</summary>
    public void DestroyImmediate(SceneObject obj) => Lifecycle.DestroyObjectNow(obj);

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, parent);
        return obj;
    }

    /// <summary>Clones an object tree under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        var t = template.Transform;
        return ObjectCloner.Clone(this, template, parent, t.LocalPosition, t.LocalRotation, worldPose: false);
    }

    /// <summary>Clones an object tree at a world pose under <paramref name="parent"/>.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, template, parent, position, rotation, worldPose: true);

    /// <summary>Clones the object tree of a component and returns the clone's matching component.</summary>
    public T Clone<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCloner.CloneComponent(this, template, parent, position, rotation, worldPose: true);

    public T Clone<T>(T template, Transform? parent = null) where T : Component
    {
        var t = template.SceneObject.Transform;
        return ObjectCloner.CloneComponent(this, template, parent, t.LocalPosition, t.LocalRotation, worldPose: false);
    }

    /// <summary>Asks for another scene; it replaces this one at the end of the frame.</summary>
    public void LoadScene(string path) => pendingScene = path;

    /// <summary>Asks for the scene at this index of the build's scene list.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            Log.Error($"Incorrect buildIndex {buildIndex}!");
            return;
        }
        LoadScene(SceneList[buildIndex]);
    }

    private void SwitchScene()
    {
        var path = pendingScene!;
        pendingScene = null;
        foreach (var root in Scene.Roots.ToArray())
            if (!root.SurvivesSceneChange) Lifecycle.DestroyObjectNow(root);
        LoadSceneNow(path);
    }

    /// <summary>Loads a scene file into this runtime now; throws <see cref="SceneLoadException"/> on bad data.</summary>
    public void LoadSceneNow(string path)
    {
        using var scope = Enter();
        SceneLoader.Load(this, path);
        Scene.Path = path;
        Scene.Name = System.IO.Path.GetFileNameWithoutExtension(path);
        SceneLoaded?.Invoke(Scene);
    }

    /// <summary>
    /// The root of template <paramref name="name"/> (content/templates/name.json), read once per
    /// runtime and kept out of the scene; clone it to use it. Throws <see cref="SceneLoadException"/> on bad data.
    /// </summary>
    public SceneObject LoadTemplate(string name)
    {
        using var scope = Enter();
        return SceneLoader.LoadTemplate(this, name);
    }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    public void SetAppPaused(bool paused)
    {
        using var scope = Enter();
        Lifecycle.BroadcastAppPaused(paused);
    }

    /// <summary>
    /// The one funnel for failures of game code that the engine runs (lifecycle hooks, routines,
    /// input and UI callbacks, tween callbacks): call it from the catch, after putting the failing
    /// piece where the failure rule says. When the runtime is told to rethrow, the original
    /// exception goes on with its stack; otherwise the failure is logged once in full and its
    /// repeats as a count once a second (see <see cref="FailureLog"/>), and the frame goes on.
    /// A scene the runtime has stopped (<see cref="Runaway"/>) is not isolated but ended: whatever
    /// failed, the stop goes on out of the frame, so a million hooks do not each fail and log.
    /// </summary>
    /// <param name="owner">The component the failing code belongs to, or null when there is none.</param>
    /// <param name="step">What was running, as the log line names it ("Update", "a routine", ...).</param>
    /// <param name="e">What it threw.</param>
    internal void ReportFailure(Component? owner, string step, Exception e)
    {
        if (Runaway is { } stopped) ExceptionDispatchInfo.Throw(stopped);
        if (RethrowFailures) ExceptionDispatchInfo.Capture(e).Throw();
        failures.Report(owner, step, e);
    }

    internal void NotifyDestroyed(SceneObject obj) => ObjectDestroyed?.Invoke(obj);
}
