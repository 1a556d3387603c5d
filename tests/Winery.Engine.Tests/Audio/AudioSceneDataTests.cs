/*
 * Checks that scene data can refer to sounds by name, both in a component's own fields and in an
 * AudioSource. Each test writes recipe files through a LoaderFixture, loads a scene as JSON, and
 * then looks at the built objects or at the problems reported by the failed load.
 */
using Winery.Engine.Audio;
using Winery.Engine.Core;
using Winery.Engine.Tests.Data;

namespace Winery.Engine.Tests.Audio;

/// <summary>
/// Scene data refers to this component by its type name; it offers a single clip field and a clip
/// array to fill.
/// </summary>
public sealed class Jukebox : Component
{
    [SceneField] public AudioClip? track;
    [SceneField] public AudioClip[] extras = Array.Empty<AudioClip>();
}

public class AudioSceneDataTests
{
    private const string Beep = """{ "tracks": [ { "waveform": "sine", "step": 0.1, "pattern": [ "A4" ] } ] }""";

    [Fact]
    public void Scene_data_names_clips_by_their_sound_and_sources_play_them_on_awake()
    {
        using var fx = new LoaderFixture();
        fx.Write("sounds/beep.json", Beep);
        fx.Load("""
            { "objects": [
              { "id": "box", "components": [
                { "type": "Jukebox", "fields": { "track": "beep", "extras": [ "beep", null ] } },
                { "type": "AudioSource", "fields": { "clip": "beep", "loop": true, "volume": 0.5 } } ] },
              { "id": "ears", "components": [ { "type": "AudioListener" } ] } ] }
            """);
        var box = fx.Runtime.Scene.Roots[0];
        // Loading by name after the scene returns the shared clip, so the Same checks prove that
        // the fields hold that very instance and not an equal copy.
        var beep = fx.Runtime.Audio.LoadClip("beep");
        Assert.Same(beep, box.GetComponent<Jukebox>()!.track);
        Assert.Same(beep, box.GetComponent<Jukebox>()!.extras[0]);
        var source = box.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Same(beep, source.PlayingClip);
        Assert.True(fx.Runtime.Audio.Listener != null);
    }

    /// <summary>
    /// The rows cover a name of the wrong form, a missing recipe, a value of the wrong type, and a
    /// faulty recipe inside an array, where the index is part of the field name.
    /// </summary>
    [Theory]
    [InlineData("\"track\": \"../beep\"", "field 'track': '../beep' is not a sound name")]
    [InlineData("\"track\": \"missing\"", "field 'track': sounds/missing.json: no such sound recipe")]
    [InlineData("\"track\": 3", "field 'track': expected a sound name")]
    [InlineData("\"extras\": [ \"broken\" ]", "field 'extras[0]': sounds/broken.json: tracks[0].step: missing")]
    public void A_bad_clip_name_fails_the_load_naming_the_object_and_field(string fields, string expected)
    {
        using var fx = new LoaderFixture();
        fx.Write("sounds/broken.json", """{ "tracks": [ { "waveform": "sine", "pattern": [ 1 ] } ] }""");
        var e = fx.LoadFails($$"""
            { "objects": [ { "id": "box", "components": [ { "type": "Jukebox", "fields": { {{fields}} } } ] } ] }
            """);
        Assert.Contains(e.Problems, p => p.Contains("object 'box'", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
        // A failed load leaves no half-built objects in the scene.
        Assert.Empty(fx.Runtime.Scene.Roots);
    }
}
