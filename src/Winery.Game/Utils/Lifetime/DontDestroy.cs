using Winery.Engine.Core;

namespace Utils.Lifetime;

/// <summary>Moves its object to the scene root and keeps it through scene changes.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreated() => SceneObject.MarkSurvivesSceneChange();
}
