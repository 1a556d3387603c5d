namespace Winery.Desktop.Drawing;

/// <summary>
/// Checks a TrueType or OpenType file before Raylib's font loader sees it. That loader
/// (stb_truetype) trusts every number in the file: a table directory that runs past the end, a
/// character map or glyph that points outside its table, a composite glyph made of itself, all read
/// memory the file does not have and take the process down. So the file is walked here the way the
/// loader will walk it, for the characters the UI loads, with every read checked; whatever the
/// loader would trip on is named in words instead.
/// </summary>
internal static class UiFontFile
{
    /// <summary>Larger than any UI font (a large CJK font is about 20 MB); a bigger "font" is not one.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>How deep composite glyphs may nest; real fonts stay at two or three.</summary>
    public const int MaxComponentDepth = 8;

    /// <summary>How much larger than the line a glyph's box may be before its bitmap would be absurd.</summary>
    private const int MaxGlyphLines = 16;

    /// <summary>Reads the file (bounded), or says why it cannot be read.</summary>
    public static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, read);
                if (bytes.Length > MaxBytes)
                {
                    problem = $"it is larger than {MaxBytes / (1024 * 1024)} MB";
                    return null;
                }
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Null when the loader can take <paramref name="data"/> for these characters; else what is wrong.</summary>
    public static string? Problem(byte[] data, ReadOnlySpan<int> codepoints)
    {
        try
        {
            var font = new Font(data);
            foreach (int codepoint in codepoints)
            {
                int glyph = font.GlyphOf(codepoint);
                if (glyph >= font.GlyphCount) return $"its character map gives U+{codepoint:X4} glyph {glyph}, and it has only {font.GlyphCount}";
                if (font.Outlines is { } glyf) font.CheckGlyph(glyf, glyph, depth: 0);
            }
            return null;
        }
        catch (Bad bad)
        {
            return bad.Message;
        }
    }

    /// <summary>Why the walk stopped; only ever caught in <see cref="Problem"/>.</summary>
    private sealed class Bad(string message) : Exception(message);

    /// <summary>A stretch of the file: a table, or the part of one a glyph takes.</summary>
    private readonly record struct Span(string Name, int Start, int End)
    {
        public int Length => End - Start;
    }

    /// <summary>The tables the loader reads, found as it finds them (the first of each name).</summary>
    private sealed class Font
    {
        private readonly byte[] data;
        private readonly Span cmap, head, hhea, hmtx;
        private readonly Span? loca;
        private readonly bool longOffsets;
        private readonly int characterMap;
        private readonly int lineHeight;

        private const int FdArray = 0x100 | 36, FdSelect = 0x100 | 37;

        public Font(byte[] data)
        {
            this.data = data;
            var file = new Span("file", 0, data.Length);
            if (data.Length < 12) throw new Bad($"it is too short to be a font ({data.Length} bytes)");
            uint version = U32(file, 0);
            bool outlines = version is 0x00010000 or 0x74727565; // 1.0, "true"
            if (!outlines && version != 0x4F54544F) // "OTTO": PostScript outlines
                throw new Bad($"it is not a TrueType or OpenType font (it starts with {data[0]:x2} {data[1]:x2} {data[2]:x2} {data[3]:x2})");
            int tables = U16(file, 4);
            if (tables == 0) throw new Bad("its table directory is empty");
            if (12L + 16L * tables > data.Length) throw new Bad($"it is cut short: its directory of {tables} tables runs past the end of the file ({data.Length} bytes)");

            // Every table, read or not: a file cut anywhere is damaged, and says so by a table that runs past its end.
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                long end = (long)U32(file, record + 8) + U32(file, record + 12);
                if (end > data.Length)
                {
                    string tag = System.Text.Encoding.Latin1.GetString(data, record, 4).TrimEnd();
                    throw new Bad($"it is cut short: its '{tag}' table ends at byte {end}, after the end of the file ({data.Length} bytes)");
                }
            }

            Span? Find(string tag)
            {
                for (int i = 0; i < tables; i++)
                {
                    int record = 12 + 16 * i;
                    if (data[record] != tag[0] || data[record + 1] != tag[1] || data[record + 2] != tag[2] || data[record + 3] != tag[3]) continue;
                    long offset = U32(file, record + 8), length = U32(file, record + 12);
                    return new Span(tag.TrimEnd(), (int)offset, (int)(offset + length));
                }
                return null;
            }
            Span Required(string tag) => Find(tag) ?? throw new Bad($"it has no '{tag.TrimEnd()}' table");

            cmap = Required("cmap");
            head = Required("head");
            hhea = Required("hhea");
            hmtx = Required("hmtx");
            var maxp = Required("maxp");
            GlyphCount = U16(maxp, 4);
            if (GlyphCount == 0) throw new Bad("it has no glyphs");

            int locaFormat = S16(head, 50);
            if (locaFormat is not (0 or 1)) throw new Bad($"its 'head' table gives an unknown glyph offset format ({locaFormat})");
            longOffsets = locaFormat == 1;
            lineHeight = S16(hhea, 4) - S16(hhea, 6);
            if (lineHeight == 0) throw new Bad("its line height (ascent less descent) is zero");
            int metrics = U16(hhea, 34);
            if (metrics == 0 || metrics > GlyphCount) throw new Bad($"its 'hhea' table gives {metrics} glyph widths for {GlyphCount} glyphs");
            if (hmtx.Length < 4L * metrics + 2L * (GlyphCount - metrics)) throw new Bad("its 'hmtx' table is too short for its glyphs");

            if (Find("glyf") is { } glyf)
            {
                Outlines = glyf;
                loca = Find("loca") ?? throw new Bad("it has glyph outlines but no 'loca' table");
                if (loca.Value.Length < (GlyphCount + 1L) * (longOffsets ? 4 : 2)) throw new Bad("its 'loca' table is too short for its glyphs");
            }
            else if (!outlines)
            {
                CheckCff(Required("CFF "));
            }
            else
            {
                throw new Bad("it has no 'glyf' table");
            }
            characterMap = FindCharacterMap();
        }

        public int GlyphCount { get; }

        /// <summary>The 'glyf' table; null for PostScript outlines, which the loader reads with checks of its own.</summary>
        public Span? Outlines { get; }

        /// <summary>The loader takes the last Unicode map in the list (Microsoft BMP or full, or any Unicode platform one).</summary>
        private int FindCharacterMap()
        {
            int count = U16(cmap, 2);
            int chosen = -1;
            for (int i = 0; i < count; i++)
            {
                int record = 4 + 8 * i;
                int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
                if ((platform == 3 && encoding is 1 or 10) || platform == 0)
                {
                    long offset = U32(cmap, record + 4);
                    if (offset >= cmap.Length) throw new Bad("its character map lies outside its 'cmap' table");
                    chosen = (int)offset;
                }
            }
            if (chosen < 0) throw new Bad("it has no Unicode character map");
            int format = U16(cmap, chosen);
            if (format is not (0 or 4 or 6 or 12 or 13)) throw new Bad($"its character map is of a kind the loader cannot read (format {format})");
            return chosen;
        }

        /// <summary>The glyph for a character, looked up as the loader does, every read checked.</summary>
        public int GlyphOf(int codepoint)
        {
            int map = characterMap;
            switch (U16(cmap, map))
            {
                case 0:
                    return codepoint < U16(cmap, map + 2) - 6 ? U8(cmap, map + 6 + codepoint) : 0;
                case 6:
                    int first = U16(cmap, map + 6), count = U16(cmap, map + 8);
                    return codepoint >= first && codepoint < first + count ? U16(cmap, map + 10 + (codepoint - first) * 2) : 0;
                case 4:
                    return Format4(map, codepoint);
                default:
                    return Format12(map, codepoint);
            }
        }

        private int Format4(int map, int codepoint)
        {
            if (codepoint > 0xffff) return 0;
            int segments = U16(cmap, map + 6) >> 1;
            int searchRange = U16(cmap, map + 8) >> 1;
            int entrySelector = U16(cmap, map + 10);
            int rangeShift = U16(cmap, map + 12) >> 1;
            int endCount = map + 14;
            int search = endCount;
            if (codepoint >= U16(cmap, search + rangeShift * 2)) search += rangeShift * 2;
            search -= 2;
            // The loader's binary search takes its steps from the file: a wrong one reads anywhere, so each is checked.
            for (; entrySelector > 0; entrySelector--)
            {
                searchRange >>= 1;
                if (codepoint > U16(cmap, search + searchRange * 2)) search += searchRange * 2;
            }
            search += 2;
            int item = (search - endCount) >> 1;
            int start = U16(cmap, map + 14 + segments * 2 + 2 + 2 * item);
            int last = U16(cmap, endCount + 2 * item);
            if (codepoint < start || codepoint > last) return 0;
            int rangeOffset = U16(cmap, map + 14 + segments * 6 + 2 + 2 * item);
            if (rangeOffset == 0) return (ushort)(codepoint + S16(cmap, map + 14 + segments * 4 + 2 + 2 * item));
            return U16(cmap, rangeOffset + (codepoint - start) * 2 + map + 14 + segments * 6 + 2 + 2 * item);
        }

        private int Format12(int map, int codepoint)
        {
            bool manyToOne = U16(cmap, map) == 13;
            long groups = U32(cmap, map + 12);
            if (16 + 12 * groups > cmap.Length - map) throw new Bad("its character map runs past its 'cmap' table");
            long low = 0, high = groups;
            while (low < high)
            {
                long mid = low + ((high - low) >> 1);
                int group = map + 16 + (int)mid * 12;
                uint startChar = U32(cmap, group), endChar = U32(cmap, group + 4);
                if ((uint)codepoint < startChar) high = mid;
                else if ((uint)codepoint > endChar) low = mid + 1;
                else
                {
                    uint startGlyph = U32(cmap, group + 8);
                    return (int)Math.Min(int.MaxValue, manyToOne ? startGlyph : startGlyph + (uint)codepoint - startChar);
                }
            }
            return 0;
        }

        /// <summary>One glyph's outline as the loader reads it: a simple glyph's points, or a composite's parts in turn.</summary>
        public void CheckGlyph(Span glyf, int glyph, int depth)
        {
            if (depth > MaxComponentDepth) throw new Bad($"its composite glyphs are nested deeper than {MaxComponentDepth} (glyph {glyph}; a glyph made of itself?)");
            var table = loca!.Value;
            long from = longOffsets ? U32(table, glyph * 4) : U16(table, glyph * 2) * 2L;
            long to = longOffsets ? U32(table, glyph * 4 + 4) : U16(table, glyph * 2 + 2) * 2L;
            if (from == to) return;
            if (from > to || to > glyf.Length) throw new Bad($"its glyph {glyph} lies outside its 'glyf' table");
            var outline = new Span($"glyph {glyph}", glyf.Start + (int)from, glyf.Start + (int)to);
            int contours = S16(outline, 0);
            int width = S16(outline, 6) - S16(outline, 2), height = S16(outline, 8) - S16(outline, 4);
            if (width < 0 || height < 0 || width > MaxGlyphLines * Math.Abs(lineHeight) || height > MaxGlyphLines * Math.Abs(lineHeight))
                throw new Bad($"its glyph {glyph} has an impossible size ({width} x {height} units for a line of {Math.Abs(lineHeight)})");
            if (contours > 0) CheckPoints(outline, contours);
            else if (contours < 0) CheckParts(glyf, outline, glyph, depth);
        }

        private void CheckPoints(Span outline, int contours)
        {
            int at = 10 + 2 * contours;
            int points = U16(outline, at - 2) + 1;
            at += 2 + U16(outline, at);
            // Flags, with repeats; then each point's x and y take 0, 1 or 2 bytes as its flag says.
            var flags = new byte[points];
            for (int i = 0; i < points;)
            {
                byte flag = U8(outline, at++);
                int repeat = (flag & 8) != 0 ? U8(outline, at++) : 0;
                for (int r = 0; r <= repeat && i < points; r++) flags[i++] = flag;
            }
            long coordinates = 0;
            foreach (byte flag in flags)
            {
                coordinates += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                coordinates += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            }
            if (at + coordinates > outline.Length) throw new Bad($"its {outline.Name} runs past its end");
        }

        private void CheckParts(Span glyf, Span outline, int glyph, int depth)
        {
            int at = 10;
            while (true)
            {
                int flags = U16(outline, at), part = U16(outline, at + 2);
                at += 4;
                if ((flags & 2) == 0) throw new Bad($"its glyph {glyph} places a part by matching points, which the loader cannot do");
                at += (flags & 1) != 0 ? 4 : 2;
                at += (flags & 8) != 0 ? 2 : (flags & 64) != 0 ? 4 : (flags & 128) != 0 ? 8 : 0;
                if (at > outline.Length) throw new Bad($"its {outline.Name} runs past its end");
                if (part >= GlyphCount) throw new Bad($"its glyph {glyph} is made of glyph {part}, and it has only {GlyphCount}");
                CheckGlyph(glyf, part, depth + 1);
                if ((flags & 32) == 0) return;
            }
        }

        /// <summary>
        /// The loader reads PostScript outlines through readers bounded only by the indexes it finds
        /// on its way, so those must lie in the table: the header, the name, top dictionary, string and
        /// global subroutine indexes in their order, then what the top dictionary points to (the
        /// glyphs' index, the private dictionary and its subroutines, a CID font's dictionaries).
        /// </summary>
        private void CheckCff(Span cff)
        {
            int at = SkipIndex(cff, U8(cff, 2), out _);
            at = SkipIndex(cff, at, out var topDicts);
            at = SkipIndex(cff, at, out _);
            SkipIndex(cff, at, out _);
            if (topDicts.Count == 0) throw new Bad("its 'CFF' table has no top dictionary");
            var top = ReadDict(cff, topDicts[0]);
            if (!top.TryGetValue(17, out var charStrings) || charStrings.Length < 1) throw new Bad("its 'CFF' table has no glyphs");
            SkipIndex(cff, Offset(cff, charStrings[0]), out var glyphs);
            if (glyphs.Count < GlyphCount) throw new Bad($"its 'CFF' table has {glyphs.Count} glyphs of the {GlyphCount} it names");
            CheckPrivate(cff, top);
            if (top.TryGetValue(FdArray, out var fontDicts) && fontDicts.Length > 0)
            {
                SkipIndex(cff, Offset(cff, fontDicts[0]), out var dicts);
                foreach (var dict in dicts) CheckPrivate(cff, ReadDict(cff, dict));
                if (!top.TryGetValue(FdSelect, out var select) || select.Length < 1) throw new Bad("its 'CFF' table has font dictionaries but no choice between them");
                Offset(cff, select[0]);
            }
        }

        /// <summary>A private dictionary (size and offset) and its local subroutines, both in the table.</summary>
        private void CheckPrivate(Span cff, Dictionary<int, long[]> dict)
        {
            if (!dict.TryGetValue(18, out var sizeAndOffset) || sizeAndOffset.Length < 2) return;
            long start = sizeAndOffset[1], end = sizeAndOffset[0] + sizeAndOffset[1];
            if (start < 0 || sizeAndOffset[0] < 0 || end > cff.Length) throw new Bad("its 'CFF' table has a private dictionary outside it");
            var privateDict = ReadDict(cff, new Span(cff.Name, cff.Start + (int)start, cff.Start + (int)end));
            if (privateDict.TryGetValue(19, out var subrs) && subrs.Length > 0) SkipIndex(cff, Offset(cff, start + subrs[0]), out _);
        }

        private static int Offset(Span cff, long offset) =>
            offset >= 0 && offset < cff.Length ? (int)offset : throw new Bad("its 'CFF' table points outside itself");

        /// <summary>Checks the index at <paramref name="at"/> lies in the table; answers where it ends and its items.</summary>
        private int SkipIndex(Span cff, int at, out List<Span> items)
        {
            items = new List<Span>();
            int count = U16(cff, at);
            if (count == 0) return at + 2;
            int size = U8(cff, at + 2);
            if (size is < 1 or > 4) throw new Bad("its 'CFF' table has an index with offsets of an impossible size");
            int offsets = at + 3;
            long data = offsets + (count + 1L) * size - 1;
            long previous = 0;
            for (int i = 0; i <= count; i++)
            {
                long offset = 0;
                for (int b = 0; b < size; b++) offset = (offset << 8) | U8(cff, offsets + (long)i * size + b);
                if (offset < 1 || offset < previous || data + offset > cff.Length) throw new Bad("its 'CFF' table has an index that points outside it");
                if (i > 0) items.Add(new Span(cff.Name, cff.Start + (int)(data + previous), cff.Start + (int)(data + offset)));
                previous = offset;
            }
            return (int)(data + previous);
        }

        /// <summary>A dictionary's integer operands by operator, a two-byte operator (12, x) as 0x100 | x.</summary>
        private Dictionary<int, long[]> ReadDict(Span cff, Span dict)
        {
            var result = new Dictionary<int, long[]>();
            var operands = new List<long>();
            var whole = new Span(cff.Name, dict.Start, dict.End);
            int at = 0;
            while (at < whole.Length)
            {
                int b0 = U8(whole, at++);
                if (b0 <= 21)
                {
                    int op = b0 == 12 ? 0x100 | U8(whole, at++) : b0;
                    result.TryAdd(op, operands.ToArray());
                    operands.Clear();
                }
                else if (b0 == 28) { operands.Add(S16(whole, at)); at += 2; }
                else if (b0 == 29) { operands.Add((int)U32(whole, at)); at += 4; }
                else if (b0 == 30)
                {
                    // A real number, in nibbles up to an end nibble: not an offset, so only skipped.
                    for (int v = U8(whole, at++); (v & 0x0f) != 0x0f && (v >> 4) != 0x0f; v = U8(whole, at++)) { }
                    operands.Add(0);
                }
                else if (b0 >= 32 && b0 <= 246) operands.Add(b0 - 139);
                else if (b0 >= 247 && b0 <= 250) operands.Add((b0 - 247) * 256 + U8(whole, at++) + 108);
                else if (b0 >= 251 && b0 <= 254) operands.Add(-(b0 - 251) * 256 - U8(whole, at++) - 108);
                else throw new Bad("its 'CFF' table has a dictionary the loader cannot read");
            }
            return result;
        }

        private byte U8(Span span, long at) => at >= 0 && at < span.Length ? data[span.Start + at] : throw OutOf(span);

        private ushort U16(Span span, long at) => at >= 0 && at + 2 <= span.Length ? (ushort)((data[span.Start + at] << 8) | data[span.Start + at + 1]) : throw OutOf(span);

        private short S16(Span span, long at) => (short)U16(span, at);

        private uint U32(Span span, long at) => at >= 0 && at + 4 <= span.Length
            ? (uint)((data[span.Start + at] << 24) | (data[span.Start + at + 1] << 16) | (data[span.Start + at + 2] << 8) | data[span.Start + at + 3])
            : throw OutOf(span);

        private static Bad OutOf(Span span) => new(
            span.Name == "file" ? "it is cut short"
            : span.Name.StartsWith("glyph", StringComparison.Ordinal) ? $"its {span.Name} runs past its end"
            : $"its '{span.Name}' table is cut short or points outside itself");
    }
}
