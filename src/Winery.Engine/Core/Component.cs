using System.Numerics;
using Winery.Engine.Logging;
using Winery.Engine.Physics;

namespace Winery.Engine.Core;

/// <summary>
/// Base of everything attached to a scene object.
///
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component first exists on an object that is active
/// in the hierarchy (at once for a component added at run time or a clone; after everything in a
/// loaded scene is attached, for scene data).</item>
/// <item><see cref="OnEnabled"/> whenever it becomes enabled on an active object, right after
/// <see cref="OnCreated"/> the first time.</item>
/// <item><see cref="OnStarted"/> once, in the start step of the first frame it is enabled in,
/// before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> every frame, then <see cref="LateUpdate"/> after all updates.</item>
/// <item><see cref="OnDisabled"/> whenever it stops being enabled on an active object (disabled,
/// its object or a parent deactivated, or about to be destroyed); always paired with an earlier
/// <see cref="OnEnabled"/>.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame that destroyed it, if it was created.</item>
/// </list>
/// <see cref="OnTriggerEntered"/>, <see cref="OnAppPaused"/> and <see cref="OnParentChanged"/> come when the world says so.
/// The game's <c>AI</c> has hooks named OnAwake, OnStart and OnUpdate; these names stay clear of them.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    private bool lateUpdateIdle;

    internal long order;
    internal ComponentTraits traits = null!;

    public SceneObject SceneObject => (object?)sceneObject is not null ? sceneObject : NotAttached();

    // Out of line, so that the getter above stays small enough to inline.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public GameTime Time => SceneObject.Runtime.Time;

    public RandomSource Random => SceneObject.Runtime.Random;

    public Log Log => SceneObject.Runtime.Log;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants its hooks; the object must be active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if ((object?)sceneObject is not null) sceneObject.Runtime.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, created and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Has(ObjectState.Live);

    internal bool IsCreated => Has(ObjectState.Created);

    internal bool IsStarted => Has(ObjectState.Started);

    /// <summary>
    /// While true, <see cref="LateUpdate"/> is not called although the component is live: for one
    /// that only has work after a rare event (see <see cref="OnParentChanged"/>), so that thousands
    /// of them cost the late update step nothing in between. Takes effect at the next late update step.
    /// </summary>
    protected internal bool LateUpdateIdle
    {
        get => lateUpdateIdle;
        set
        {
            if (lateUpdateIdle == value) return;
            lateUpdateIdle = value;
            if ((object?)sceneObject is not null) sceneObject.Runtime.Lifecycle.LateUpdateWantChanged(this);
        }
    }

    internal void Attach(SceneObject obj, long creationOrder)
    {
        sceneObject = obj;
        order = creationOrder;
        traits = ComponentTraits.For(GetType());
    }

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnStarted() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider started to overlap a trigger on this component's object.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>
    /// This component's object was put under another parent, or made a root, by
    /// <see cref="Transform.SetParent"/>. Comes to every created component of the object, enabled or
    /// not, so a change made before the component starts or while it is off is not missed.
    /// </summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnAppPaused(bool paused) { }

    // Look-ups, as on the object.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // Routines hosted by this component.
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // Creation and destruction through the runtime.
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target == null) return;
        var rt = target switch
        {
            SceneObject o => o.Runtime,
            Component c => c.SceneObject.Runtime,
            _ => null,
        };
        if (rt is not null) rt.Destroy(target, delaySeconds);
    }

    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Clone(template, position, rotation, parent);

    public T Clone<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Runtime.Clone(template, position, rotation, parent);

    public SceneObject Clone(SceneObject template, Transform? parent = null) => Runtime.Clone(template, parent);

    public T Clone<T>(T template, Transform? parent = null) where T : Component => Runtime.Clone(template, parent);

    public override string ToString() => (object?)sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
