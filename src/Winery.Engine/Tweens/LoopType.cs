namespace Winery.Engine.Tweens;

/// <summary>What a looping tween does when one run ends and the next begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backwards to the start, then forwards again, and so on.</summary>
    Yoyo,

    /// <summary>Carry on from the end: each run adds the change of the first run once more.</summary>
    Incremental,
}
