namespace Winery.Engine.Core;

/// <summary>
/// What a routine waits for before its next step. A struct, yielded through
/// <c>IEnumerator&lt;Wait&gt;</c>, so waiting allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Until }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;

    private Wait(Kind kind, float seconds, Func<bool>? condition)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
    }

    /// <summary>Resume in the routine step of the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of scaled game time have passed (time scale 0 holds it).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume in the first routine step (from the next frame on) in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));
}
