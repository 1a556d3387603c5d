/*
 * Checks how SoundLibrary registers its groups and draws clips from them. Registration happens
 * when the object becomes active, in array order, and stops at the first bad group;
 * GetClipFromName then picks a clip at random from the runtime's seeded source. An unknown name
 * gives null, while an empty group throws at the draw.
 */
using Audio;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Audio;

public class SoundLibraryTests
{
    private static SoundLibrary NewLibrary(Runtime rt, params SoundLibrary.SoundGroup[] groups)
    {
        var obj = rt.CreateObject("lib");
        // The groups must be assigned before activation, because that is when the library
        // registers them.
        obj.SetActive(false);
        var lib = obj.AddComponent<SoundLibrary>();
        lib.soundGroups = groups;
        obj.SetActive(true);
        return lib;
    }

    [Fact]
    public void A_group_gives_each_of_its_clips_at_random_and_an_unknown_name_gives_nothing()
    {
        var rt = AudioFixture.NewRuntime();
        var clips = new[] { AudioFixture.Clip("a"), AudioFixture.Clip("b"), AudioFixture.Clip("c") };
        var lib = NewLibrary(rt, AudioFixture.Group("steps", clips));
        var drawn = new HashSet<string>();
        // With even odds the chance that 100 draws miss one of three clips is about 3 × (2/3)^100,
        // or 7 in 10^18. The fixture's fixed seed also makes each run draw the same.
        for (int i = 0; i < 100; i++) drawn.Add(lib.GetClipFromName("steps")!.Name);
        Assert.Equal(new[] { "a", "b", "c" }, drawn.Order());
        // The lookup is case-sensitive: the group is called "steps", so "Steps" is unknown.
        Assert.Null(lib.GetClipFromName("Steps"));
    }

    [Fact]
    public void The_same_seed_draws_the_same_clips()
    {
        // Each call builds its own runtime and library, so the two strings share nothing but the
        // seed. Two independent rows of 20 even draws from two clips would agree about once in a
        // million.
        string Draws(ulong seed)
        {
            var rt = AudioFixture.NewRuntime(seed: seed);
            var lib = NewLibrary(rt, AudioFixture.Group("g", AudioFixture.Clip("a"), AudioFixture.Clip("b")));
            return string.Concat(Enumerable.Range(0, 20).Select(_ => lib.GetClipFromName("g")!.Name));
        }

        Assert.Equal(Draws(7), Draws(7));
    }

    [Fact]
    public void An_empty_group_is_an_out_of_range_failure()
    {
        // An empty group is accepted at registration; the failure belongs to the draw, which has
        // no index to choose.
        var lib = NewLibrary(AudioFixture.NewRuntime(), AudioFixture.Group("empty"));
        Assert.Throws<IndexOutOfRangeException>(() => lib.GetClipFromName("empty"));
    }

    /// <summary>
    /// The tested ID goes to the middle one of three groups, so the message must name index 1. Null
    /// and an empty ID count alike as nameless.
    /// </summary>
    [Theory]
    [InlineData("a", "soundGroups[1]: the GroupID 'a' is used twice")]
    [InlineData("", "soundGroups[1] has no GroupID")]
    [InlineData(null, "soundGroups[1] has no GroupID")]
    public void A_duplicate_or_nameless_group_fails_creation_there_and_later_groups_are_not_registered(string? second, string expected)
    {
        var rt = AudioFixture.NewRuntime();
        var obj = rt.CreateObject("lib");
        obj.SetActive(false);
        var lib = obj.AddComponent<SoundLibrary>();
        lib.soundGroups = new[]
        {
            AudioFixture.Group("a", AudioFixture.Clip("a")),
            AudioFixture.Group(second, AudioFixture.Clip("b")),
            AudioFixture.Group("c", AudioFixture.Clip("c")),
        };
        // The runtime rethrows component failures, so the exception from registration comes out of
        // SetActive.
        var e = Assert.Throws<InvalidOperationException>(() => obj.SetActive(true));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Registration does not roll back: the group before the failure remains usable, and the
        // one after it was never reached.
        Assert.Equal("a", lib.GetClipFromName("a")!.Name);
        Assert.Null(lib.GetClipFromName("c"));
    }
}
