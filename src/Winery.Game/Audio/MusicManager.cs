using Utils.Lifetime;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Audio;

/// <summary>Designer-set music data; nothing in the game reads it.</summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    [SceneField] public bool musicOn;
    [SceneField] public AudioClip? menuTrack;
    [SceneField] public AudioClip? gameTrack;
}
