using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Audio;

/// <summary>Starts the scene's music with a cross-fade before the first frame, looping.</summary>
public sealed class MusicOnStart : Component
{
    [SceneField] public AudioClip? track;
    [SceneField] public float fadeDuration = 1f;

    protected override void OnStarted()
    {
        if (track is null) return;
        AudioManager.InstanceIn(Runtime).PlayMusic(track, fadeDuration, looped: true);
    }
}
