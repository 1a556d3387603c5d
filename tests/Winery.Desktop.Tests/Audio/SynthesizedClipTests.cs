using Winery.Engine.Core;

namespace Winery.Desktop.Tests.Audio;

/// <summary>The game's clips as the recipes in content/sounds make them: no clipping, and music that loops without a click.</summary>
public sealed class SynthesizedClipTests
{
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "sounds"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_clip_never_sits_at_full_scale_and_a_looping_one_joins_its_end_to_its_start_smoothly(string name)
    {
        var clip = new Runtime().Audio.LoadClip(name);
        var samples = clip.Samples;
        Assert.True(clip.Frames > 0);
        int run = WavFile.LongestRun(samples);
        Assert.True(run <= 3, $"{name}: {run} samples in a row at full scale");
        if (!name.StartsWith("music", StringComparison.Ordinal)) return;

        // Across the loop point the wave moves no more than it does between neighbouring samples
        // inside the clip, at its 99.9th percentile: anything more is a click every time round.
        int channels = clip.Channels;
        var steps = new List<float>();
        for (int i = channels; i < samples.Length; i++) steps.Add(MathF.Abs(samples[i] - samples[i - channels]));
        steps.Sort();
        float usual = steps[(int)(steps.Count * 0.999)];
        for (int c = 0; c < channels; c++)
        {
            float jump = MathF.Abs(samples[c] - samples[samples.Length - channels + c]);
            Assert.True(jump <= usual, $"{name}: the loop point jumps by {jump:0.####}, more than the clip's {usual:0.####} between samples");
        }
    }
}
