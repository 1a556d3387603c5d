using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Core;

namespace UI.TextPopups;

/// <summary>Clones a text popup at a marked point under a given parent; for buttons and scene events to call.</summary>
public sealed class TextPopupSpawner : Component
{
    [SceneField] public Transform? parent;
    [SceneField] public Transform? spawnPosition;
    [SceneField] public TextPopup? textPopupTemplate;

    public void SpawnTextPopup()
    {
        var template = textPopupTemplate.Required(this, nameof(textPopupTemplate));
        var at = spawnPosition.Required(this, nameof(spawnPosition));
        var popup = Clone(template, at.Position, Quaternion.Identity, parent);
        // A template that activates itself on creation has already started by now.
        if (!popup.ActivateOnAwake) popup.Activate();
    }
}
