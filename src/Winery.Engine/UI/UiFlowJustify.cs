namespace Winery.Engine.UI;

/// <summary>Where a flow layout puts the room a row leaves over.</summary>
public enum UiFlowJustify
{
    /// <summary>The row starts at the left edge; the room is on the right.</summary>
    Start = 0,

    /// <summary>The row is centred.</summary>
    Center = 1,

    /// <summary>The first item at the left edge, the last at the right, the room shared between the gaps.</summary>
    SpaceBetween = 2,
}
