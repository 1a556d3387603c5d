using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Engine.Animation;

/// <summary>
/// Plays a data-defined animator graph (content/animators/&lt;controller&gt;.json) on the child
/// transforms of its object: states with clips, triggers, float parameters, transitions from a
/// state or from any state, and cross-fades that blend the two states' sampled values.
///
/// Each frame, after tweens and in scaled time, every layer first takes the first transition
/// whose conditions hold (a trigger it waits for is consumed), then advances, then the layers
/// are sampled in order over the rest pose (a later layer overrides what it drives) and written
/// to the children. Curves on the object itself (path "") are root motion: they apply only with
/// <see cref="applyRootMotion"/>. The graph loads on creation or on first use (so a hidden
/// model's animator can be set up before it is shown); its state survives disabling.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Name of the graph under content/animators, without ".json" ("worker", "machines/press").</summary>
    [SceneField] public string controller = "";

    [SceneField] public bool applyRootMotion;

    /// <summary>Playback speed of every layer (1 = as authored).</summary>
    [SceneField] public float speed = 1f;

    private AnimatorController? graph;
    private string? loadedName;
    private string? loadError;
    private bool[] triggers = Array.Empty<bool>();
    // Some trigger may be set: while none is, a layer whose transitions all wait for one skips them.
    private bool triggerPending;
    private float[] parameters = Array.Empty<float>();
    private LayerState[] layers = Array.Empty<LayerState>();

    // The pose: nine slots per path (PoseSlot), the rest values captured when the paths were bound.
    private bool bound;
    // The path of the object itself (root motion), or -1.
    private int rootPath = -1;
    private Transform?[] targets = Array.Empty<Transform?>();
    private float[] rest = Array.Empty<float>();
    private float[] pose = Array.Empty<float>();
    private float[] fadeFrom = Array.Empty<float>();
    private float[] fadeTo = Array.Empty<float>();
    // The clip that alone wrote the pose over the rest pose (NoClip for an empty state), or null
    // when the pose may hold anything else: what the next sampling of that clip can write over.
    private AnimationClip? poseOverRestOf;
    private static readonly AnimationClip NoClip = new("", 0f, false, Array.Empty<AnimationCurve>());
    // Per path, the Euler angles last turned into a rotation, their half-angle sines and cosines,
    // and the rotation the target kept of them.
    private AppliedRotation[] applied = Array.Empty<AppliedRotation>();

    // While every layer plays a state whose pose does not move with time (an idle machine), the
    // pose is the one applied last: it needs applying again only after the states changed or
    // something moved a target. Per layer the held state applied, per path its target's stamp then.
    private bool heldApplied;
    private bool heldRootMotion;
    private int[] heldStates = Array.Empty<int>();
    private int[] heldStamps = Array.Empty<int>();

    private struct AppliedRotation
    {
        public Vector3 Euler;
        public Vector3 HalfSin;
        public Vector3 HalfCos;
        public Quaternion Written;
    }

    private struct LayerState
    {
        public int State;
        public float Time;
        public int FromState; // -1 when not cross-fading
        public float FromTime;
        public float FadeElapsed;
        public float FadeDuration;
    }

    /// <summary>The graph's clips in file order.</summary>
    public IReadOnlyList<AnimationClipInfo> Clips => Graph.ClipInfos;

    public int LayerCount => Graph.Layers.Length;

    /// <summary>Whether the graph is loaded and usable (false when <see cref="controller"/> is empty or bad).</summary>
    public bool HasController
    {
        get
        {
            try
            {
                return TryGraph() is not null;
            }
            catch (AnimatorControllerException)
            {
                return false;
            }
        }
    }

    private AnimatorController Graph =>
        TryGraph() ?? throw new InvalidOperationException($"The Animator on '{Name}' has no controller.");

    protected internal override void OnCreated() => TryGraph();

    protected internal override void OnEnabled() => Runtime.Animation.Add(this);

    protected internal override void OnDisabled() => Runtime.Animation.Remove(this);

    public void SetTrigger(string name)
    {
        int i = TriggerIndex(name);
        if (i >= 0)
        {
            triggers[i] = true;
            triggerPending = true;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = TriggerIndex(name);
        if (i >= 0) triggers[i] = false;
    }

    /// <summary>Whether the trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(string name)
    {
        int i = TriggerIndex(name);
        return i >= 0 && triggers[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = ParameterIndex(name);
        if (i >= 0) parameters[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 ? parameters[i] : 0f;
    }

    /// <summary>
    /// Switches <paramref name="layer"/> to <paramref name="state"/> at once, with no cross-fade.
    /// With <see cref="float.NegativeInfinity"/> a state that is already playing keeps its time and
    /// another starts from its beginning; any other value (re)starts it at that normalized time.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        var g = Graph;
        CheckLayer(g, layer);
        var def = g.Layers[layer];
        int index = def.IndexOfState(state);
        if (index < 0)
        {
            Log.Error($"Animator on '{Name}': no state named '{state}' in layer {layer} of {g.File}.");
            return;
        }
        ref var l = ref layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.State != index) l.Time = 0f;
        }
        else
        {
            l.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * def.States[index].Length;
        }
        l.State = index;
        l.FromState = -1;
    }

    /// <summary>The state the layer plays (during a cross-fade, the one it fades to).</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        var g = Graph;
        CheckLayer(g, layer);
        return g.Layers[layer].States[layers[layer].State].Name;
    }

    public bool IsInState(string name, int layer = 0) => GetCurrentStateName(layer) == name;

    /// <summary>Time in the current state in plays of its clip (1.5 = halfway through the second loop).</summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        var g = Graph;
        CheckLayer(g, layer);
        ref var l = ref layers[layer];
        return l.Time / g.Layers[layer].States[l.State].Length;
    }

    /// <summary>Whether the layer is cross-fading between two states.</summary>
    public bool IsInTransition(int layer = 0)
    {
        CheckLayer(Graph, layer);
        return layers[layer].FromState >= 0;
    }

    private static void CheckLayer(AnimatorController g, int layer)
    {
        if ((uint)layer >= (uint)g.Layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"{g.File} has {g.Layers.Length} layer(s).");
    }

    private int TriggerIndex(string name)
    {
        var g = Graph;
        int i = g.IndexOfTrigger(name);
        if (i < 0) Log.Error($"Animator on '{Name}': no trigger named '{name}' in {g.File}.");
        return i;
    }

    private int ParameterIndex(string name)
    {
        var g = Graph;
        int i = g.IndexOfParameter(name);
        if (i < 0) Log.Error($"Animator on '{Name}': no float parameter named '{name}' in {g.File}.");
        return i;
    }

    /// <summary>The graph, loaded (again, if <see cref="controller"/> changed); null with no controller; throws for a bad one.</summary>
    private AnimatorController? TryGraph()
    {
        string name = controller ?? "";
        if (graph is not null && ((object)name == loadedName || string.Equals(name, loadedName, StringComparison.Ordinal))) return graph;
        if (loadError is not null && string.Equals(name, loadedName, StringComparison.Ordinal)) throw new AnimatorControllerException(loadError);
        loadedName = name;
        graph = null;
        loadError = null;
        bound = false;
        if (name.Length == 0) return null;
        try
        {
            graph = Runtime.Animation.GetController(name, this);
        }
        catch (AnimatorControllerException e)
        {
            loadError = e.Message;
            throw;
        }
        triggers = new bool[graph.TriggerNames.Length];
        parameters = (float[])graph.ParameterDefaults.Clone();
        layers = new LayerState[graph.Layers.Length];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerState { State = graph.Layers[i].DefaultState, FromState = -1 };
        return graph;
    }

    /// <summary>Finds the graph's paths under this object once and remembers their rest pose.</summary>
    private void Bind(AnimatorController g)
    {
        bound = true;
        rootPath = Array.IndexOf(g.Paths, "");
        int n = g.Paths.Length;
        targets = new Transform?[n];
        rest = new float[n * PoseSlot.PerPath];
        pose = new float[rest.Length];
        fadeFrom = new float[rest.Length];
        fadeTo = new float[rest.Length];
        applied = new AppliedRotation[n];
        poseOverRestOf = null;
        heldApplied = false;
        heldStates = new int[g.Layers.Length];
        heldStamps = new int[n];
        // NaN never compares equal, so every path's first pose is written.
        applied.AsSpan().Fill(new AppliedRotation { Euler = new Vector3(float.NaN) });
        for (int p = 0; p < n; p++)
        {
            var t = Resolve(g.Paths[p]);
            targets[p] = t;
            if (t == null)
            {
                Log.Error($"Animator on '{Name}': {g.File} animates '{g.Paths[p]}', which is not a child of '{Name}'.");
                continue;
            }
            int s = p * PoseSlot.PerPath;
            var pos = t.LocalPosition;
            var euler = t.LocalEulerAngles;
            var scale = t.LocalScale;
            rest[s] = pos.X; rest[s + 1] = pos.Y; rest[s + 2] = pos.Z;
            rest[s + 3] = Signed(euler.X); rest[s + 4] = Signed(euler.Y); rest[s + 5] = Signed(euler.Z);
            rest[s + 6] = scale.X; rest[s + 7] = scale.Y; rest[s + 8] = scale.Z;
        }
    }

    // Rest angles in (-180, 180], so that blending a small negative rest angle with a curve does not go the long way round.
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            var next = t.FindChild(part);
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The frame's step: transitions, time, pose.</summary>
    internal void Advance(float deltaTime)
    {
        AnimatorController? g;
        try
        {
            g = TryGraph();
        }
        catch (AnimatorControllerException)
        {
            return; // reported when it was loaded
        }
        if (g is null) return;
        if (!bound) Bind(g);

        float dt = deltaTime * speed;
        if (!float.IsFinite(dt)) dt = 0f; // a speed of NaN from data must not poison the pose for good
        for (int i = 0; i < layers.Length; i++)
        {
            var def = g.Layers[i];
            ref var l = ref layers[i];
            if (triggerPending || !def.OnlyTriggered) TakeTransition(def, ref l);
            l.Time += dt * StateSpeed(def.States[l.State]);
            if (l.FromState >= 0)
            {
                l.FromTime += dt * StateSpeed(def.States[l.FromState]);
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeDuration) l.FromState = -1;
            }
        }
        if (triggerPending) triggerPending = Array.IndexOf(triggers, true) >= 0;
        if (!IsHeld(g))
        {
            heldApplied = false;
            SamplePose(g);
            ApplyPose(g);
            return;
        }
        // A held pose is the one sampled last time, so while it stands it need not even be sampled.
        if (heldApplied && heldRootMotion == applyRootMotion && SameHeldStates() && TargetsStill()) return;
        SamplePose(g);
        ApplyPose(g);
        KeepHeld();
    }

    /// <summary>The layers sampled in order over the rest pose, each cross-fade blended.</summary>
    private void SamplePose(AnimatorController g)
    {
        // One layer playing one clip writes the same slots frame after frame, over a pose that is
        // the rest pose everywhere else: only a change of clip, a cross-fade or a second layer
        // needs the rest pose laid down again first.
        AnimationClip? sole = layers.Length == 1 && layers[0].FromState < 0 ? g.Layers[0].States[layers[0].State].Clip ?? NoClip : null;
        if (sole is null || !ReferenceEquals(sole, poseOverRestOf)) rest.AsSpan().CopyTo(pose);
        poseOverRestOf = sole;
        for (int i = 0; i < layers.Length; i++)
        {
            var def = g.Layers[i];
            ref var l = ref layers[i];
            if (l.FromState < 0)
            {
                SampleState(def.States[l.State], l.Time, pose);
                continue;
            }
            pose.AsSpan().CopyTo(fadeFrom);
            pose.AsSpan().CopyTo(fadeTo);
            SampleState(def.States[l.FromState], l.FromTime, fadeFrom);
            SampleState(def.States[l.State], l.Time, fadeTo);
            float w = l.FadeElapsed / l.FadeDuration;
            // Only the slots written to targets: the others hold the rest pose, which the blend keeps.
            var slots = g.DrivenSlots;
            for (int k = 0; k < slots.Length; k++)
            {
                int s = slots[k];
                pose[s] = fadeFrom[s] + (fadeTo[s] - fadeFrom[s]) * w;
            }
        }
    }

    private bool IsHeld(AnimatorController g)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            ref var l = ref layers[i];
            // A NaN time (a NaN speed parameter) samples even a constant curve as NaN.
            if (l.FromState >= 0 || !float.IsFinite(l.Time) || !g.Layers[i].States[l.State].HoldsStill) return false;
        }
        return true;
    }

    private bool SameHeldStates()
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].State != heldStates[i]) return false;
        return true;
    }

    private bool TargetsStill()
    {
        for (int p = 0; p < targets.Length; p++)
        {
            var t = targets[p];
            if (t != null && t.PoseStamp != heldStamps[p]) return false;
        }
        return true;
    }

    private void KeepHeld()
    {
        for (int i = 0; i < layers.Length; i++) heldStates[i] = layers[i].State;
        for (int p = 0; p < targets.Length; p++)
        {
            var t = targets[p];
            if (t != null) heldStamps[p] = t.PoseStamp;
        }
        heldRootMotion = applyRootMotion;
        heldApplied = true;
    }

    private float StateSpeed(AnimatorStateDef state) =>
        state.SpeedParameter >= 0 ? state.Speed * parameters[state.SpeedParameter] : state.Speed;

    private void SampleState(AnimatorStateDef state, float time, float[] into)
    {
        var clip = state.Clip;
        if (clip is null) return;
        float length = clip.Length;
        float t;
        if (state.Loop)
        {
            t = Wrap(time, length);
            if (t < 0f) t += length;
        }
        else
        {
            t = Math.Clamp(time, 0f, length);
        }
        clip.Sample(t, into, rest);
    }

    /// <summary>
    /// <paramref name="time"/> % <paramref name="length"/> to the last bit, mostly without the
    /// library's remainder: with the whole number of plays taken off in one fused step the result
    /// is exact, and when the rounded quotient was one off it lands outside [0, length).
    /// </summary>
    private static float Wrap(float time, float length)
    {
        if (time >= 0f && time < 16_777_216f * length)
        {
            float r = MathF.FusedMultiplyAdd(-MathF.Floor(time / length), length, time);
            if (r >= 0f && r < length) return r;
        }
        return time % length;
    }

    private void TakeTransition(AnimatorLayerDef def, ref LayerState l)
    {
        var transitions = def.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 ? t.From != l.State : t.To == l.State) continue;
            if (t.Trigger >= 0 && !triggers[t.Trigger]) continue;
            if (!float.IsNaN(t.ExitTime) && l.Time / def.States[l.State].Length < t.ExitTime) continue;
            if (!ConditionsHold(t.Conditions)) continue;

            if (t.Trigger >= 0) triggers[t.Trigger] = false;
            if (t.Duration > 0f)
            {
                l.FromState = l.State;
                l.FromTime = l.Time;
                l.FadeElapsed = 0f;
                l.FadeDuration = t.Duration;
            }
            else
            {
                l.FromState = -1;
            }
            l.State = t.To;
            l.Time = 0f;
            return;
        }
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
            if (!conditions[i].Holds(parameters)) return false;
        return true;
    }

    /// <summary>
    /// <see cref="MathUtil.Euler(Vector3)"/> of <paramref name="euler"/>, working out the sine and
    /// cosine only of the angles that moved since <paramref name="last"/>: a clip mostly swings a
    /// part about one axis and holds the other two.
    /// </summary>
    private static Quaternion Rotation(ref AppliedRotation last, Vector3 euler)
    {
        const float HalfRadian = MathUtil.Deg2Rad * 0.5f;
        if (euler.X != last.Euler.X) (last.HalfSin.X, last.HalfCos.X) = MathUtil.SinCosNearZero(euler.X * HalfRadian);
        if (euler.Y != last.Euler.Y) (last.HalfSin.Y, last.HalfCos.Y) = MathUtil.SinCosNearZero(euler.Y * HalfRadian);
        if (euler.Z != last.Euler.Z) (last.HalfSin.Z, last.HalfCos.Z) = MathUtil.SinCosNearZero(euler.Z * HalfRadian);
        last.Euler = euler;
        // Yaw about Y, then pitch about X, then roll about Z, as the game's Euler angles are built.
        float sp = last.HalfSin.X, cp = last.HalfCos.X;
        float sy = last.HalfSin.Y, cy = last.HalfCos.Y;
        float sr = last.HalfSin.Z, cr = last.HalfCos.Z;
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    private void ApplyPose(AnimatorController g)
    {
        var driven = g.DrivenGroups;
        for (int p = 0; p < targets.Length; p++)
        {
            var t = targets[p];
            if (t == null) continue;
            if (p == rootPath && !applyRootMotion) continue;
            int s = p * PoseSlot.PerPath;
            int groups = driven[p];
            if ((groups & PoseSlot.DrivesPosition) != 0)
                t.LocalPosition = new Vector3(pose[s], pose[s + 1], pose[s + 2]);
            if ((groups & PoseSlot.DrivesRotation) != 0)
            {
                // A held pose (an idle machine, a constant key) gives the same angles frame after
                // frame: the rotation made of them last time still stands unless something else
                // turned the target since.
                var euler = new Vector3(pose[s + 3], pose[s + 4], pose[s + 5]);
                ref var last = ref applied[p];
                if (euler != last.Euler || t.LocalRotation != last.Written)
                {
                    var q = Rotation(ref last, euler);
                    t.SetLocalRotationTurned(q);
                    // Kept as given: what the target holds now.
                    last.Written = q;
                }
            }
            if ((groups & PoseSlot.DrivesScale) != 0)
                t.LocalScale = new Vector3(pose[s + 6], pose[s + 7], pose[s + 8]);
        }
    }
}
