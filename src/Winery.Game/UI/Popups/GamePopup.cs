namespace UI.Popups;

/// <summary>The main game panel, shown from the first frame on.</summary>
public sealed class GamePopup : CustomPopup
{
}
