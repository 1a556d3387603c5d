using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Tweens;

namespace Core.Feedback;

/// <summary>
/// Makes an item pop when it lands: whenever its object is put under a new holder (a shelf's item
/// place, a conveyor holder, a worker's carry anchor, a machine's stand), its scale jumps to
/// <see cref="punchScale"/> and eases back to 1 over <see cref="duration"/> seconds. Holders snap
/// what they take to scale 1, which is where the punch ends; being let go (no holder) is no landing.
/// A change of parent wakes it for the next late update, which compares the parent then with the
/// holder before (handed on and back within a frame is no landing), so whoever hands the item over
/// needs to know nothing of it, and an item at rest costs no late update at all.
/// </summary>
public sealed class LandingPunch : Component
{
    [SceneField] public float punchScale = 1.22f;
    [SceneField] public float duration = 0.28f;

    private Transform? holder;
    private TweenHandle punch;

    /// <summary>True while a punch is playing.</summary>
    public bool Punching => punch.IsActive;

    // Where it was made is not a landing: clones start at the scene root or under their maker.
    protected override void OnCreated()
    {
        holder = Transform.Parent;
        LateUpdateIdle = true;
    }

    protected override void OnParentChanged() => LateUpdateIdle = false;

    protected override void LateUpdate()
    {
        LateUpdateIdle = true;
        var parent = Transform.Parent;
        if (parent == holder) return;
        holder = parent;
        if (parent != null) Punch();
    }

    /// <summary>Plays the punch from its start, cutting short one already playing.</summary>
    public void Punch()
    {
        punch.Kill();
        Transform.LocalScale = new Vector3(punchScale);
        punch = Transform.TweenScale(1f, duration).SetEase(Ease.OutBack);
    }
}
