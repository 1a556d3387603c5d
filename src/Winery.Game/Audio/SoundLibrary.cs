using Utils.Lifetime;
using Winery.Engine.Audio;
using Winery.Engine.Core;

namespace Audio;

/// <summary>
/// The game's sounds by group name; asking for a group gives one of its clips at random. In scene
/// data a clip is the name of a sound (content/sounds/NAME.json).
/// </summary>
public sealed class SoundLibrary : Singleton<SoundLibrary>
{
    /// <summary>A named group of interchangeable clips.</summary>
    public struct SoundGroup
    {
        public string? GroupID;
        public AudioClip[]? Group;
    }

    [SceneField] public SoundGroup[] soundGroups = Array.Empty<SoundGroup>();

    private readonly Dictionary<string, AudioClip[]> _groupDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers the groups in order. It replaces the singleton's creation step (the library is
    /// found through the scene). A group without a name, or with a name already taken, fails the
    /// step there, and the groups after it are not registered.
    /// </summary>
    protected override void OnCreated()
    {
        for (int i = 0; i < soundGroups.Length; i++)
        {
            var group = soundGroups[i];
            if (string.IsNullOrEmpty(group.GroupID))
                throw new InvalidOperationException($"SoundLibrary on '{Name}': soundGroups[{i}] has no GroupID.");
            if (!_groupDictionary.TryAdd(group.GroupID, group.Group ?? Array.Empty<AudioClip>()))
                throw new InvalidOperationException($"SoundLibrary on '{Name}': soundGroups[{i}]: the GroupID '{group.GroupID}' is used twice.");
        }
    }

    /// <summary>A clip drawn uniformly from group <paramref name="clipName"/>, or null when no group has that name.</summary>
    /// <exception cref="IndexOutOfRangeException">The group has no clips.</exception>
    public AudioClip? GetClipFromName(string clipName)
    {
        if (!_groupDictionary.TryGetValue(clipName, out var clips)) return null;
        return clips[Random.Range(0, clips.Length)];
    }
}
