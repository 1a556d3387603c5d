namespace Winery.Engine.Audio;

/// <summary>
/// The clips made from sound recipes, for the whole process. Every runtime used to synthesize
/// every sound while its scene loaded, most of a load's time and bytes, although a recipe always
/// makes the same samples: now a recipe is read and checked where it is asked for (a bad one still
/// fails the load that names it), and its samples are made once, when they are first needed or
/// on a worker thread once a sound card listens (see <see cref="AudioClip.MakeSoon"/>). A clip is
/// kept per sound name with the recipe text it was made from, so a changed recipe makes a new clip.
/// </summary>
internal static class SynthesizedClips
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (string Recipe, AudioClip Clip)> Made = new(StringComparer.Ordinal);

    /// <summary>The clip of <paramref name="recipe"/>, the text of sound <paramref name="name"/>; <paramref name="label"/> names its file in errors.</summary>
    /// <exception cref="SoundRecipeException">The recipe is not a valid one.</exception>
    public static AudioClip Get(string name, string recipe, string label)
    {
        lock (Gate)
            if (Made.TryGetValue(name, out var known) && known.Recipe == recipe) return known.Clip;
        var parsed = SoundRecipe.Parse(recipe, label);
        var clip = new AudioClip(name, SoundSynthesizer.FrameCount(parsed), SoundRecipe.SampleRate, () => SoundSynthesizer.Samples(parsed, name));
        lock (Gate)
        {
            // Another runtime may have made the same one meanwhile; one clip per recipe is kept.
            if (Made.TryGetValue(name, out var known) && known.Recipe == recipe) return known.Clip;
            Made[name] = (recipe, clip);
        }
        return clip;
    }
}
