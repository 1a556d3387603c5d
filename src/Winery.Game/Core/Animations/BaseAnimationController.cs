using Winery.Engine.Animation;
using Winery.Engine.Core;

namespace Core.Animations;

/// <summary>
/// A typed front for an animator: the name of an enumeration value is the trigger that
/// <see cref="SwitchAnimation"/> sets, the state that <see cref="PlayDirectly"/> plays and the
/// clip whose length both return.
/// </summary>
public abstract class BaseAnimationController<T> : Component where T : struct, Enum
{
    [SceneField] public T initialAnimation;
    [SceneField(Required = true)] public Animator animator = null!;

    private string? currentName;
    private bool initialized;
    private List<AnimationClipInfo>? animationClips;

    public T CurrentType { get; private set; }

    protected override void OnCreated() => TryInitialize();

    /// <summary>Initializes once; machine players call it early for animators on hidden models.</summary>
    public void TryInitialize()
    {
        if (initialized) return;
        animationClips = new List<AnimationClipInfo>(animator.Clips);
        SwitchAnimation(initialAnimation);
        initialized = true;
    }

    /// <summary>Switches by trigger; switching to the current animation sends nothing and returns 0.</summary>
    public float SwitchAnimation(T type)
    {
        string name = GetStrFromType(type);
        if (currentName == name) return 0f;
        if (currentName != null) animator.ResetTrigger(currentName);
        if (animator.Enabled && SceneObject.ActiveInHierarchy) animator.SetTrigger(name);
        currentName = name;
        CurrentType = type;
        return GetClipLength(name);
    }

    /// <summary>Plays the state at once; a state already playing goes on from where it is.</summary>
    public float PlayDirectly(T type)
    {
        string name = GetStrFromType(type);
        if (currentName != null) animator.ResetTrigger(currentName);
        animator.Play(name, 0, float.NegativeInfinity);
        return GetClipLength(name);
    }

    public void SetFloat(string floatName, float newValue) => animator.SetFloat(floatName, newValue);

    public void ApplyRootMotion(bool active) => animator.applyRootMotion = active;

    public float GetClipLength(string clipName)
    {
        var clips = animationClips!;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null && clips[i].Name == clipName) return clips[i].Length;
        return 0f;
    }

    public AnimationClipInfo? GetClipByType(T type)
    {
        string name = GetStrFromType(type);
        var clips = animationClips!;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return clips[i];
        return null;
    }

    private static string GetStrFromType(T type) => EnumNames<T>.Of(type);
}
