/*
 * Tests UiFontFile, which answers null for a font it accepts and otherwise a message saying what
 * is wrong. Sound fonts come from TestFont or the system, and Check runs them against the code
 * points the interface uses. Damaged starts from a sound TestFont and spoils one thing by writing
 * at a fixed byte offset, so its offsets depend on the exact layout TestFont writes. Further tests
 * cut fonts short, change random bytes and read a file without end.
 */
using System.Buffers.Binary;
using CsCheck;
using Winery.Desktop.Drawing;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>A font file is walked as the font loader will walk it: what would crash the loader is refused in words.</summary>
public sealed class UiFontFileTests
{
    /// <summary>
    /// The code points whose glyphs are looked up through the character map; TestFont maps only 'A'
    /// and 'B' of them.
    /// </summary>
    private static readonly int[] Latin1 = UiFont.Codepoints();

    private static string? Check(byte[] data) => UiFontFile.Problem(data, Latin1);

    [Fact]
    public void Sound_fonts_pass_with_either_kind_of_outline()
    {
        Assert.Null(Check(TestFont.TrueType().Bytes()));
        Assert.Null(Check(TestFont.PostScript().Bytes()));
    }

    [Fact]
    public void The_fonts_installed_here_pass()
    {
        // The real fonts keep the walk honest: it must not refuse what the loader reads well.
        string? file = UiFont.FindWithFontconfig(UiFont.Family);
        // A machine without the font fails here with a hint, rather than passing with nothing
        // checked.
        Assert.True(file is not null, "no font through fontconfig: install fonts-dejavu-core, as .ci/run does");
        foreach (var font in Directory.EnumerateFiles(Path.GetDirectoryName(file)!, "*.ttf"))
            Assert.True(Check(File.ReadAllBytes(font)) is null, $"{font}: {Check(File.ReadAllBytes(font))}");
    }

    /// <summary>
    /// TestFont adds no padding after the last table, so even a cut of one byte takes real data
    /// away. The message must say "short", not blame some later symptom.
    /// </summary>
    [Fact]
    public void Every_cut_of_a_font_is_refused_as_cut_short()
    {
        byte[] whole = TestFont.TrueType().Bytes();
        for (int length = 0; length < whole.Length; length++)
        {
            string? problem = Check(whole[..length]);
            Assert.True(problem is not null, $"a font cut to {length} of {whole.Length} bytes passed");
            Assert.True(problem.Contains("short", StringComparison.Ordinal), $"cut to {length}: {problem}");
        }
    }

    /// <summary>
    /// Lengths 11 and 12 lie on either side of the end of the 12-byte file header. Which message
    /// comes is left open, as a cut in a real font may show up in different ways.
    /// </summary>
    [Fact]
    public void A_real_font_cut_anywhere_is_refused()
    {
        byte[] whole = File.ReadAllBytes(UiFont.FindWithFontconfig(UiFont.Family)!);
        foreach (int length in new[] { 0, 11, 12, 100, 400, whole.Length / 3, whole.Length / 2, whole.Length * 9 / 10 })
            Assert.NotNull(Check(whole[..length]));
    }

    /// <summary>
    /// The first string picks the damage in Damaged, the second is a piece of the message expected
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("random", "not a TrueType or OpenType font")]
    [InlineData("random after a TrueType tag", "short")]
    [InlineData("a table directory of 60000 tables", "directory of 60000 tables runs past the end")]
    [InlineData("no hmtx table", "no 'hmtx' table")]
    [InlineData("a character map outside its table", "lies outside its 'cmap' table")]
    [InlineData("a character map of format 2", "format 2")]
    [InlineData("a binary search that leaves the map", "'cmap' table is cut short or points outside itself")]
    [InlineData("a character mapped past the last glyph", "glyph 9, and it has only 3")]
    [InlineData("a glyph outside its table", "glyph 2 lies outside its 'glyf' table")]
    [InlineData("a glyph with more points than bytes", "glyph 1 runs past its end")]
    [InlineData("a glyph made of itself", "nested deeper than 8")]
    [InlineData("a glyph placed by matching points", "matching points")]
    [InlineData("a glyph box of absurd size", "impossible size")]
    [InlineData("a zero line height", "line height")]
    [InlineData("more glyph widths than glyphs", "glyph widths for 3 glyphs")]
    [InlineData("glyphs of the PostScript table outside it", "'CFF' table points outside itself")]
    [InlineData("fewer PostScript glyphs than the font names", "has 2 glyphs of the 3")]
    public void A_damaged_font_is_refused_with_what_is_wrong(string damage, string expected)
    {
        string? problem = Check(Damaged(damage));
        Assert.True(problem is not null, $"{damage}: passed");
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    private static byte[] Damaged(string damage)
    {
        var font = TestFont.TrueType();
        switch (damage)
        {
            case "random":
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                return new Random(7).GetItems(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4096);
            case "random after a TrueType tag":
                var random = new Random(8).GetItems(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4096);
                // These four bytes are the TrueType version, which gets the noise past the first
                // check and into the table directory.
                random[0] = 0; random[1] = 1; random[2] = 0; random[3] = 0;
                return random;
            case "a table directory of 60000 tables":
                var bytes = font.Bytes();
                // The table count is at byte 4. At 16 bytes a record, 60000 tables would need a
                // directory of 960,000 bytes.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 60000);
                return bytes;
            case "no hmtx table":
                // Renaming the table keeps the count and the directory well formed, so only the
                // missing tag is wrong.
                font.Tables["hmtz"] = font.Tables["hmtx"];
                font.Tables.Remove("hmtx");
                return font.Bytes();
            case "a character map outside its table":
                // Byte 8 holds the offset of the one map, normally 12; the whole table is just 44
                // bytes long.
                BinaryPrimitives.WriteUInt32BigEndian(font.Tables["cmap"].AsSpan(8), 5000);
                return font.Bytes();
            case "a character map of format 2":
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["cmap"].AsSpan(12), 2);
                return font.Bytes();
            case "a binary search that leaves the map":
                // The map starts at byte 12 of the table. A search range of 0x4000, or 16384,
                // would send a reader that trusts it far beyond the 44 bytes.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["cmap"].AsSpan(12 + 8), 0x4000); // searchRange
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["cmap"].AsSpan(12 + 10), 12); // entrySelector
                return font.Bytes();
            case "a character mapped past the last glyph":
                // The offset skips 14 bytes of map header, two end codes (4), the padding (2) and
                // two start codes (4) to reach the first segment's delta. 'A' is 65 and the delta
                // becomes -56, giving glyph 9.
                BinaryPrimitives.WriteInt16BigEndian(font.Tables["cmap"].AsSpan(12 + 14 + 4 + 2 + 4), (short)(9 - 'A'));
                return font.Bytes();
            case "a glyph outside its table":
                // The fourth entry is where glyph 2 ends. Short offsets are stored halved, so 4000
                // means byte 8000 of a 52-byte table.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["loca"].AsSpan(6), 4000);
                return font.Bytes();
            case "a glyph with more points than bytes":
                // Glyph 1 starts the table, as glyph 0 is empty. Its contour now ends at point
                // 300, which makes 301 points in 34 bytes.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["glyf"].AsSpan(10), 300);
                return font.Bytes();
            case "a glyph made of itself":
                // Glyph 2 starts at 34, after the square. Past its 10-byte header and 2 bytes of
                // flags is the part's glyph number, now its own, so following it would never end.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["glyf"].AsSpan(34 + 12), 2);
                return font.Bytes();
            case "a glyph placed by matching points":
                // The flags go from 3 to 1: without bit 2 the two arguments are point numbers to
                // match instead of x and y offsets.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["glyf"].AsSpan(34 + 10), 0x0001);
                return font.Bytes();
            case "a glyph box of absurd size":
                // Bytes 2 and 6 are the left and right edges, so the box is 64000 units wide in a
                // font of 1000 units per em.
                BinaryPrimitives.WriteInt16BigEndian(font.Tables["glyf"].AsSpan(2), -32000);
                BinaryPrimitives.WriteInt16BigEndian(font.Tables["glyf"].AsSpan(6), 32000);
                return font.Bytes();
            case "a zero line height":
                // The descent is raised from -200 to the ascent's 800, so the height between them
                // is 0.
                BinaryPrimitives.WriteInt16BigEndian(font.Tables["hhea"].AsSpan(6), 800);
                return font.Bytes();
            case "more glyph widths than glyphs":
                // Byte 34 is the number of width entries, now one more than the 3 glyphs.
                BinaryPrimitives.WriteUInt16BigEndian(font.Tables["hhea"].AsSpan(34), 4);
                return font.Bytes();
            case "glyphs of the PostScript table outside it":
                var outside = TestFont.PostScript();
                outside.Tables["CFF "] = TestFont.Cff(TestFont.GlyphCount, charStringsOffset: 100_000);
                return outside.Bytes();
            case "fewer PostScript glyphs than the font names":
                var fewer = TestFont.PostScript();
                // Two outlines against the 3 glyphs that 'maxp' still states.
                fewer.Tables["CFF "] = TestFont.Cff(2);
                return fewer.Bytes();
            default:
                // A misspelt name in the test data fails instead of passing as an undamaged font.
                throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// There is no assertion because an exception alone fails the sample; some changes leave a font
    /// that is still sound, so either answer is allowed.
    /// </summary>
    [Fact]
    public void Any_bytes_changed_anywhere_give_an_answer_and_never_an_exception()
    {
        byte[] sound = TestFont.TrueType().Bytes();
        byte[] postScript = TestFont.PostScript().Bytes();
        Gen.Select(Gen.Bool, Gen.Int[0, 4000].Array[1, 8], Gen.Byte.Array[8]).Sample((ps, places, values) =>
        {
            // Each sample works on a clone, so changes do not pile up in the two shared fonts.
            var bytes = (byte[])(ps ? postScript : sound).Clone();
            // The remainder keeps each place inside the font: in the 336-byte TrueType one, place
            // 340 becomes byte 4, the table count. There are at most 8 places, so the 8 values
            // suffice.
            for (int i = 0; i < places.Length; i++) bytes[places[i] % bytes.Length] = values[i];
            UiFontFile.Problem(bytes, Latin1);
        }, iter: 20_000);
    }

    /// <summary>
    /// Refusal here means no data and a message together. The test needs a system that has this
    /// device.
    /// </summary>
    [Fact]
    public void A_file_too_large_to_be_a_font_is_not_read_whole()
    {
        // /dev/zero never ends: the read stops at the bound.
        Assert.Null(UiFontFile.Read("/dev/zero", out string? problem));
        Assert.Contains("larger than", problem, StringComparison.Ordinal);
    }
}
