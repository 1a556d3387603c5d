namespace UI.TextPopups;

/// <summary>How a text popup appears or vanishes.</summary>
public enum ChangeVisibleType
{
    /// <summary>The label's transform is scaled uniformly (to 1 to show, to 0 to hide).</summary>
    Scale = 0,

    /// <summary>The label's alpha is faded (to 1 to show, to 0 to hide).</summary>
    Fade = 1,
}
