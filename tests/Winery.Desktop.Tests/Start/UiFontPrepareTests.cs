/*
 * Gives UiFont.Prepare a whole font, the same font cut to half its length and a path with no file,
 * and checks that a result carries either the bytes or the reason they were refused, not both.
 */
using Winery.Desktop.Drawing;
using Winery.Desktop.Tests.Drawing;

namespace Winery.Desktop.Tests.Start;

/// <summary>The font file is read and checked away from the window: only bytes that passed the check are handed on.</summary>
public sealed class UiFontPrepareTests
{
    [Fact]
    public void A_sound_file_comes_with_its_bytes_and_a_damaged_or_missing_one_with_why_and_none()
    {
        using var t = new TestEnvironment();
        byte[] whole = TestFont.TrueType().Bytes();
        string sound = Path.Combine(t.Home, "Sound.ttf");
        string cut = Path.Combine(t.Home, "Cut.ttf");
        File.WriteAllBytes(sound, whole);
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);

        var ok = UiFont.Prepare(sound)!;
        Assert.Equal((sound, null), (ok.File, ok.Damage));
        Assert.Equal(whole, ok.Data);

        var damaged = UiFont.Prepare(cut)!;
        Assert.Null(damaged.Data);
        Assert.Contains("cut short", damaged.Damage, StringComparison.Ordinal);

        var missing = UiFont.Prepare(Path.Combine(t.Home, "Gone.ttf"))!;
        Assert.Null(missing.Data);
        Assert.StartsWith("it cannot be read", missing.Damage, StringComparison.Ordinal);

        // Having no path is not damage: the result itself is null, while a path that leads nowhere
        // gives a result with a reason.
        Assert.Null(UiFont.Prepare(null));
    }
}
