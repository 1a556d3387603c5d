namespace Winery.Engine.Animation;

/// <summary>A state of an animator layer: which clip it plays and how fast.</summary>
internal sealed class AnimatorStateDef
{
    public required string Name { get; init; }

    /// <summary>The clip, or null for an empty state (the layer then drives nothing).</summary>
    public AnimationClip? Clip
    {
        get;
        init
        {
            field = value;
            HoldsStill = value is null || value.IsConstant;
        }
    }

    public float Speed { get; init; } = 1f;

    /// <summary>Float parameter multiplying the speed, or -1.</summary>
    public int SpeedParameter { get; init; } = -1;

    public bool Loop { get; init; }

    /// <summary>Its pose does not move with time: no clip, or a clip of constant curves.</summary>
    public bool HoldsStill { get; private init; } = true;

    /// <summary>Seconds of one play: the clip's length, or 1 for an empty state so normalized time still moves.</summary>
    public float Length => Clip is null || Clip.Length <= 0f ? 1f : Clip.Length;
}

internal enum AnimatorConditionMode
{
    Greater,
    Less,
}

internal readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public bool Holds(float[] parameters) =>
        Mode == AnimatorConditionMode.Greater ? parameters[Parameter] > Threshold : parameters[Parameter] < Threshold;
}

/// <summary>A transition of an animator layer; all its conditions must hold for it to fire.</summary>
internal sealed class AnimatorTransitionDef
{
    /// <summary>The state it leaves, or -1 for "any state".</summary>
    public int From { get; init; }

    public int To { get; init; }

    /// <summary>The trigger it waits for and consumes, or -1.</summary>
    public int Trigger { get; init; } = -1;

    /// <summary>Cross-fade time in seconds.</summary>
    public float Duration { get; init; }

    /// <summary>Normalized time of the state it leaves before which it cannot fire; NaN when it has none.</summary>
    public float ExitTime { get; init; } = float.NaN;

    public AnimatorCondition[] Conditions { get; init; } = Array.Empty<AnimatorCondition>();
}

internal sealed class AnimatorLayerDef
{
    public required string Name { get; init; }

    public required int DefaultState { get; init; }

    public required AnimatorStateDef[] States { get; init; }

    public required AnimatorTransitionDef[] Transitions
    {
        get;
        init
        {
            field = value;
            OnlyTriggered = Array.TrueForAll(value, t => t.Trigger >= 0);
        }
    }

    /// <summary>Every transition waits for a trigger: while none is set, none can fire.</summary>
    public bool OnlyTriggered { get; private init; } = true;

    public int IndexOfState(string name)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// Where a clip's values go. Each path of a graph owns nine slots in an animator's pose buffer:
/// local position x, y, z, local Euler rotation x, y, z (degrees), local scale x, y, z.
/// </summary>
internal static class PoseSlot
{
    public const int PositionX = 0;
    public const int RotationX = 3;
    public const int ScaleX = 6;
    public const int PerPath = 9;

    public const int DrivesPosition = 1;
    public const int DrivesRotation = 2;
    public const int DrivesScale = 4;

    public static int GroupOf(int component) => component < RotationX ? DrivesPosition : component < ScaleX ? DrivesRotation : DrivesScale;
}
