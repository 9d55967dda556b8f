using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Reads the full symbol table (.symtab, local symbols included) of a 64-bit little-endian ELF shared library, so
/// functions that the library keeps to itself can be found relative to one it exports.
/// </summary>
static class ElfSymbols
{
    const int SectionSymbolTable = 2;

    /// <summary>The values (offsets from the load base) of the named symbols found; empty when the file is not a readable ELF64 library.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        var span = file.AsSpan();
        // "\x7fELF", 64-bit (class 2), little-endian (data 1)
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionTable + (ulong)(sectionSize * sectionCount) > (ulong)span.Length) return found;

        ReadOnlySpan<byte> Section(int index) => file.AsSpan((int)sectionTable + index * sectionSize, sectionSize);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = Section(s);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= sectionCount || entrySize < 24 || offset + size > (ulong)span.Length) return found;
            var strings = Section(link);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)span.Length) return found;
            var names_ = span.Slice((int)stringsAt, (int)stringsSize);
            for (ulong at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var symbol = span.Slice((int)at, (int)entrySize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt >= names_.Length) continue;
                int end = names_[nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(names_.Slice(nameAt, end));
                if (names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
