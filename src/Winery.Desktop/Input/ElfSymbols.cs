using System.Buffers.Binary;
using System.Text;

namespace Winery.Desktop.Input;

/// <summary>
/// Looks names up in the full symbol table (.symtab) of a 64-bit little-endian ELF shared library,
/// which also lists the functions the library does not export. Only the section headers, the
/// symbol table and its string table are read. Anything unexpected answers "not found" rather
/// than a guess.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolBytes = 24;

    /// <summary>A file far larger than any graphics library is not read.</summary>
    private const long MaxTableBytes = 64L * 1024 * 1024;

    /// <summary>The values (addresses before the library's load offset) of those of <paramref name="names"/> that the table defines.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> header = stackalloc byte[64];
        if (file.Read(header) != 64 || !header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1) return found;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionBytes = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (sectionBytes < 64 || sectionCount == 0 || sectionsAt <= 0 || sectionsAt + (long)sectionBytes * sectionCount > file.Length) return found;
        var sections = Read(file, sectionsAt, sectionBytes * sectionCount);
        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * sectionBytes, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            long tableAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[24..]);
            long tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= sectionCount || tableSize > MaxTableBytes || tableAt + tableSize > file.Length) return found;
            var stringsHeader = sections.AsSpan(link * sectionBytes, 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]);
            if (stringsSize > MaxTableBytes || stringsAt + stringsSize > file.Length) return found;
            var table = Read(file, tableAt, (int)tableSize);
            var strings = Read(file, stringsAt, (int)stringsSize);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (int at = 0; at + SymbolBytes <= table.Length; at += SymbolBytes)
            {
                var symbol = table.AsSpan(at, SymbolBytes);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                int end = Array.IndexOf(strings, (byte)0, nameAt);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(strings, nameAt, end - nameAt);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
            return found;
        }
        return found;
    }

    private static byte[] Read(FileStream file, long at, int count)
    {
        var bytes = new byte[count];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }
}
