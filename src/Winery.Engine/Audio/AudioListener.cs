using Winery.Engine.Core;

namespace Winery.Engine.Audio;

/// <summary>
/// The ears of the scene, normally on the main camera: positional sources are attenuated by their
/// distance to it and panned by which side of it they are on. The first enabled listener in
/// creation order is the one that hears; with none, the main camera hears, and with no
/// camera either, the world origin facing +Z.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Runtime.Audio.AddListener(this);

    protected internal override void OnDisabled() => Runtime.Audio.RemoveListener(this);
}
