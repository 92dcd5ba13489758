/*
 * Looks up symbols in a library file on disk and finds which file backs a piece of this process's
 * memory. Find walks the section headers to a symbol table, follows its link to the matching
 * string table, and keeps the wanted names with their values. Those values are link-time
 * addresses, so a caller adds the load base, as GlfwInputHook does after passing the path from
 * MappedFile to Find. Unusable input gives an empty or partial dictionary, or a null path, though
 * Find lets file-reading exceptions through.
 */
using System.Buffers.Binary;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Reads the symbol table of a 64-bit little-endian ELF shared library (its full <c>.symtab</c>, which also
/// lists the library's internal functions), to find the link-time addresses of named symbols.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableSection = 2; // SHT_SYMTAB
    /// <summary>
    /// One 64-bit entry: name offset 4, info 1, other 1, section index 2, value 8 and size 8 bytes.
    /// </summary>
    private const int SymbolSize = 24;

    /// <summary>The addresses of <paramref name="names"/> found in <paramref name="path"/>; missing names are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        // "\x7fELF", 64-bit, little-endian
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' ||
            span[4] != 2 || span[5] != 1)
            return found;
        var sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionTable + (ulong)sectionSize * sectionCount > (ulong)span.Length) return found;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice((int)sectionTable + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table this field is the index of the section holding its names, not an
            // offset.
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount || offset + size > (ulong)span.Length) continue;
            var strings = span.Slice((int)sectionTable + (int)link * sectionSize, sectionSize);
            var stringsOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > (ulong)span.Length) continue;
            var table = span.Slice((int)stringsOffset, (int)stringsSize);
            // A trailing partial entry is ignored: with size 60, entries at 0 and 24 are read and
            // the last 12 bytes skipped.
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var symbol = span.Slice((int)at, SymbolSize);
                var nameOffset = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameOffset >= table.Length) continue;
                var rest = table[(int)nameOffset..];
                var end = rest.IndexOf((byte)0);
                // -1 means the name has no terminator, 0 that it is empty.
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (!names.Contains(name) || found.ContainsKey(name)) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols have value 0; skipping them lets a later entry of the same
                // name supply the address, after which the first one found stays.
                if (value != 0) found[name] = value;
            }
        }
        return found;
    }

    /// <summary>The file of the shared library mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    public static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var dash = line.IndexOf('-');
                var space = line.IndexOf(' ');
                // Permissions may also hold dashes, but the first dash on a line is the one inside
                // the address range.
                if (dash <= 0 || space <= dash) continue;
                var start = Convert.ToUInt64(line[..dash], 16);
                var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
                // The end address is exclusive, so adjacent mappings never both match.
                if ((ulong)address < start || (ulong)address >= end) continue;
                var slash = line.IndexOf('/');
                // The search stops at the matching mapping even if it has no path, which gives
                // null; slicing from the first slash keeps paths containing spaces whole.
                return slash >= 0 ? line[slash..].Trim() : null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
        }
        return null;
    }
}
