using System.Buffers.Binary;

namespace Winery.Desktop.Tests.Drawing;

/// <summary>
/// A tiny font built table by table, so that a test can break exactly one thing in it. Glyph 0 is
/// empty, glyph 1 a square, glyph 2 a composite of glyph 1; 'A' maps to 1 and 'B' to 2. With
/// PostScript outlines it has a CFF table in place of glyf and loca.
/// </summary>
internal sealed class TestFont
{
    public const int GlyphCount = 3;

    /// <summary>The tables by tag, each editable before <see cref="Bytes"/> puts them together.</summary>
    public Dictionary<string, byte[]> Tables { get; } = new(StringComparer.Ordinal);

    public uint Version { get; set; } = 0x00010000;

    public static TestFont TrueType()
    {
        var font = Common();
        byte[] square = Glyph(w =>
        {
            w.S16(1); w.S16(0); w.S16(0); w.S16(500); w.S16(700);
            w.U16(3); // the one contour ends at point 3
            w.U16(0); // no instructions
            for (int i = 0; i < 4; i++) w.U8(0x01); // on-curve, two-byte x and y
            foreach (var x in new short[] { 0, 500, 0, -500 }) w.S16(x);
            foreach (var y in new short[] { 0, 0, 700, 0 }) w.S16(y);
        });
        byte[] composite = Glyph(w =>
        {
            w.S16(-1); w.S16(0); w.S16(0); w.S16(500); w.S16(700);
            w.U16(0x0003); // word arguments, as x and y offsets; no more parts
            w.U16(1);
            w.S16(0); w.S16(0);
        });
        font.Tables["glyf"] = square.Concat(composite).ToArray();
        font.Tables["loca"] = Table(w =>
        {
            w.U16(0); w.U16(0); w.U16((ushort)(square.Length / 2)); w.U16((ushort)((square.Length + composite.Length) / 2));
        });
        return font;
    }

    public static TestFont PostScript()
    {
        var font = Common();
        font.Version = 0x4F54544F;
        font.Tables["CFF "] = Cff(GlyphCount);
        return font;
    }

    /// <summary>The file: the directory, then the tables in tag order, each at an even offset.</summary>
    public byte[] Bytes()
    {
        var tags = Tables.Keys.Order(StringComparer.Ordinal).ToList();
        var w = new Writer();
        w.U32(Version); w.U16((ushort)tags.Count); w.U16(0); w.U16(0); w.U16(0);
        int offset = 12 + 16 * tags.Count;
        foreach (var tag in tags)
        {
            foreach (char c in tag) w.U8((byte)c);
            w.U32(0);
            w.U32((uint)offset);
            w.U32((uint)Tables[tag].Length);
            offset += (Tables[tag].Length + 1) & ~1;
        }
        foreach (var tag in tags)
        {
            foreach (byte b in Tables[tag]) w.U8(b);
            if (Tables[tag].Length % 2 == 1 && tag != tags[^1]) w.U8(0);
        }
        return w.ToArray();
    }

    /// <summary>Where a table starts in <see cref="Bytes"/>.</summary>
    public int OffsetOf(string tag)
    {
        var bytes = Bytes();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(bytes, record, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(record + 8));
        }
        throw new ArgumentException($"no table {tag}");
    }

    private static TestFont Common()
    {
        var font = new TestFont();
        font.Tables["head"] = Table(w =>
        {
            w.U32(0x00010000); w.U32(0); w.U32(0); w.U32(0x5F0F3CF5); w.U16(0); w.U16(1000);
            for (int i = 0; i < 16; i++) w.U8(0); // created, modified
            w.S16(0); w.S16(0); w.S16(500); w.S16(700); w.U16(0); w.U16(8); w.S16(2);
            w.S16(0); // short glyph offsets
            w.S16(0);
        });
        font.Tables["hhea"] = Table(w =>
        {
            w.U32(0x00010000); w.S16(800); w.S16(-200); w.S16(0); w.U16(600);
            for (int i = 0; i < 11; i++) w.S16(0);
            w.U16(GlyphCount);
        });
        font.Tables["maxp"] = Table(w => { w.U32(0x00005000); w.U16(GlyphCount); });
        font.Tables["hmtx"] = Table(w =>
        {
            for (int i = 0; i < GlyphCount; i++) { w.U16(600); w.S16(0); }
        });
        // One Microsoft Unicode map of format 4: 'A'..'B' by a delta, and the closing segment.
        font.Tables["cmap"] = Table(w =>
        {
            w.U16(0); w.U16(1);
            w.U16(3); w.U16(1); w.U32(12);
            w.U16(4); w.U16(32); w.U16(0);
            w.U16(4); w.U16(4); w.U16(1); w.U16(0); // two segments
            w.U16('B'); w.U16(0xFFFF); w.U16(0);
            w.U16('A'); w.U16(0xFFFF);
            w.S16((short)(1 - 'A')); w.S16(1);
            w.U16(0); w.U16(0);
        });
        return font;
    }

    /// <summary>A CFF table: header, name, top dictionary, strings, global subroutines, glyphs, private dictionary.</summary>
    internal static byte[] Cff(int glyphs, int? charStringsOffset = null)
    {
        byte[] Index(params byte[][] items)
        {
            var w = new Writer();
            w.U16((ushort)items.Length);
            if (items.Length == 0) return w.ToArray();
            w.U8(1);
            int at = 1;
            w.U8((byte)at);
            foreach (var item in items) w.U8((byte)(at += item.Length));
            foreach (var item in items) foreach (byte b in item) w.U8(b);
            return w.ToArray();
        }
        static byte[] Int(int value) => new byte[] { 29, (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value };

        byte[] header = { 1, 0, 4, 1 };
        byte[] name = Index(new[] { (byte)'T' });
        byte[] strings = Index(), globalSubrs = Index();
        byte[] charStrings = Index(Enumerable.Range(0, glyphs).Select(_ => new byte[] { 14 }).ToArray());
        byte[] privateDict = { 139, 20 }; // defaultWidthX 0
        // The top dictionary's size does not depend on the offsets it holds (all five-byte numbers).
        int topSize = Index(Int(0).Concat(new byte[] { 17 }).Concat(Int(0)).Concat(Int(0)).Concat(new byte[] { 18 }).ToArray()).Length;
        int glyphsAt = header.Length + name.Length + topSize + strings.Length + globalSubrs.Length;
        int privateAt = glyphsAt + charStrings.Length;
        byte[] top = Index(Int(charStringsOffset ?? glyphsAt).Concat(new byte[] { 17 }).Concat(Int(privateDict.Length)).Concat(Int(privateAt)).Concat(new byte[] { 18 }).ToArray());
        return header.Concat(name).Concat(top).Concat(strings).Concat(globalSubrs).Concat(charStrings).Concat(privateDict).ToArray();
    }

    private static byte[] Glyph(Action<Writer> write)
    {
        var bytes = Table(write);
        return bytes.Length % 2 == 0 ? bytes : bytes.Append((byte)0).ToArray();
    }

    private static byte[] Table(Action<Writer> write)
    {
        var w = new Writer();
        write(w);
        return w.ToArray();
    }

    internal sealed class Writer
    {
        private readonly List<byte> bytes = new();

        public void U8(byte value) => bytes.Add(value);

        public void U16(ushort value) { bytes.Add((byte)(value >> 8)); bytes.Add((byte)value); }

        public void U16(char value) => U16((ushort)value);

        public void S16(short value) => U16((ushort)value);

        public void U32(uint value) { U16((ushort)(value >> 16)); U16((ushort)value); }

        public byte[] ToArray() => bytes.ToArray();
    }
}
