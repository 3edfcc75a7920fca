/*
 * Parses a library file's bytes directly to map function names to their offsets, so that
 * GlfwButtonEvents can call functions the loader does not export. Find checks the file header,
 * walks the section headers to a symbol table, follows that table's link to its string table, and
 * matches each entry's name against the wanted set. A file of another format or without a symbol
 * table gives an empty or partial result, while a failed read throws to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hedgerow.Engine.Raylib.Input;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library (the section the linker keeps beside
/// the exported names): each function's offset in the library, exported or not.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Section type 2 is the full symbol table; the exported-only table has type 11 and is skipped.
    /// </summary>
    private const int SymbolTable = 2;

    /// <summary>The offsets of the named symbols that the library's symbol table holds; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // A section header takes 64 bytes, and a table offset of zero means the file has none.
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > elf.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = span.Slice((int)(sectionsAt + (long)s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            // For a symbol table, the link is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            // The fields read below span 24 bytes; an entry size of zero would also keep the loop
            // from advancing.
            if (entry < 24 || at + size > elf.Length || link >= sectionCount) continue;
            var strings = span.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
            long namesAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long namesSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (namesAt + namesSize > elf.Length) continue;
            var text = span.Slice((int)namesAt, (int)namesSize);
            for (long e = at; e + entry <= at + size; e += entry)
            {
                var symbol = span.Slice((int)e, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols, such as imports, have value zero and so no place in this
                // library.
                if (value == 0 || nameAt >= text.Length) continue;
                var rest = text[nameAt..];
                // Names end at a zero byte: "InitWindow" gives 10; -1 means unterminated, 0
                // unnamed.
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                // If a name occurs twice, the later entry wins.
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
