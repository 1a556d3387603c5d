using Winery.Engine;

namespace Utils;

/// <summary>Moves its object to the scene root and keeps it through scene changes.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreated() => SceneObject.MarkSurvivesSceneChange();
}
