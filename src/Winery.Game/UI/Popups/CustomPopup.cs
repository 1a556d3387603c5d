using Winery.Engine.Core;

namespace UI.Popups;

/// <summary>A popup of the game screen.</summary>
public abstract class CustomPopup : BasePopup
{
    /// <summary>The state this popup stands for; a note for designers, the code does not read it.</summary>
    [SceneField] public UiState initialState;
}
