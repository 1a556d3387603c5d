using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Platform;

namespace Winery.Engine.Audio;

/// <summary>
/// The runtime's sound: its clips by name, its sources and listener, the mixer and the device it
/// feeds. Each frame, at the end of the frame, it mixes what the device wants and then moves every
/// source's playback clock on by the frame's unscaled time, removing temporary sources whose clip
/// has ended. Without a device it plays on silently (<see cref="NullAudioDevice"/>).
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The folder under the content root that holds the sound recipes.</summary>
    public const string SoundsFolder = "sounds";

    /// <summary>A recipe is a few hundred bytes of numbers; a file far larger is a wrong file, not a recipe.</summary>
    public const int MaxRecipeBytes = 1024 * 1024;

    private readonly Runtime runtime;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly AudioMixer mixer = new();
    private IAudioDevice device = new NullAudioDevice();

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The sound card; the host sets it. Setting null puts the silent device back.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            device = value ?? new NullAudioDevice();
            if (Listens) foreach (var clip in clips.Values) clip.MakeSoon();
        }
    }

    // A sound card will ask for the clips' samples soon; the silent device never does.
    private bool Listens => device is not NullAudioDevice;

    /// <summary>The listener that hears: the first enabled one in creation order, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            AudioListener? best = null;
            for (int i = 0; i < listeners.Count; i++)
                if (best == null || listeners[i].order < best.order) best = listeners[i];
            return best;
        }
    }

    /// <summary>
    /// Where the scene is heard from: the listener, else the main camera (a scene that forgot its
    /// listener still places its sounds sensibly), else nowhere (the world origin facing +Z).
    /// </summary>
    internal Transform? Ears
    {
        get
        {
            var listener = Listener;
            if (listener != null) return listener.Transform;
            var camera = Camera.MainOf(runtime);
            return camera != null ? camera.Transform : null;
        }
    }

    /// <summary>Enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>
    /// The clip named <paramref name="name"/>: one added with <see cref="AddClip"/>, or else the
    /// recipe content/sounds/name.json, kept for this runtime (its samples are made once per
    /// process, not by this call: see <see cref="SynthesizedClips"/>).
    /// Throws <see cref="SoundRecipeException"/> naming the file and field when it cannot be made.
    /// </summary>
    public AudioClip LoadClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clips.TryGetValue(name, out var cached)) return cached;
        if (!SoundRecipe.IsValidName(name))
            throw new SoundRecipeException($"'{name}' is not a sound name (letters, digits, '-' and '_' only, no paths).");
        string root = Path.GetFullPath(Path.Combine(runtime.Options.ContentRoot, SoundsFolder));
        string file = Path.Combine(root, name + ".json");
        string label = $"{SoundsFolder}/{name}.json";
        string text;
        try
        {
            text = BoundedFile.ReadAllText(file, MaxRecipeBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SoundRecipeException($"{label}: no such sound recipe (looked in {root}).", e);
        }
        catch (FileRefusedException e)
        {
            throw new SoundRecipeException($"{label}: the sound recipe {e.Problem}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SoundRecipeException($"{label}: cannot read the sound recipe: {e.Message}", e);
        }
        var clip = SynthesizedClips.Get(name, text, label);
        if (Listens) clip.MakeSoon();
        clips.Add(name, clip);
        return clip;
    }

    /// <summary>Makes a clip made in code known by its name, for scene data and <see cref="LoadClip"/>.</summary>
    public void AddClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryAdd(clip.Name, clip) && clips[clip.Name] != clip)
            throw new InvalidOperationException($"Another clip is already called '{clip.Name}'.");
    }

    internal void AddSource(AudioSource source) => sources.Add(source);

    internal void RemoveSource(AudioSource source) => sources.Remove(source);

    internal void AddListener(AudioListener listener) => listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>The end-of-frame step: mix for the device, then move the playback clocks on.</summary>
    internal void Advance(float unscaledDeltaTime)
    {
        // Mixed even with no source: a device that asks for frames gets silence, not an underrun.
        mixer.MixInto(device, sources, Ears);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.AdvanceClock(unscaledDeltaTime);
            if (s.IsSpent) runtime.Destroy(s.SceneObject);
        }
    }
}
