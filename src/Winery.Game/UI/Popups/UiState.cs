namespace UI.Popups;

/// <summary>The popups the game screen can open.</summary>
public enum UiState
{
    Game = 0,
    UpgradeEquipment = 1,
}
