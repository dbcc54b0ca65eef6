/*
 * Walks an ELF image already in memory: the file header gives the section table, each full symbol
 * table there leads to its string table, and the function symbols whose names were asked for go
 * into the result. Slice cuts a section's bytes out of the file by its header. An unsuitable
 * header yields an empty result, and unusable tables or entries are skipped.
 */
using System.Buffers.Binary;
using System.Text;

namespace Swarmhold.Desktop.Host;

/// <summary>Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const uint SymtabSection = 2;
    private const int FunctionType = 2;

    /// <summary>The file-relative address of each name that is a function in the file's full symbol table; absent names are left out.</summary>
    public static Dictionary<string, ulong> FindFunctions(byte[] file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(names.Count, StringComparer.Ordinal);
        var data = file.AsSpan();
        // 64 bytes is the size of the ELF64 header; byte 4 being 2 means 64-bit, byte 5 being 1
        // little-endian.
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F'
            || data[4] != 2 || data[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sections) > (ulong)data.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < sections; i++)
        {
            var header = data.Slice((int)sectionsAt + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymtabSection) continue;
            var symbols = Slice(data, header);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            // The link field is the section index of the string table that holds these symbols'
            // names.
            if (link >= sections || symbols.IsEmpty) continue;
            var strings = Slice(data, data.Slice((int)sectionsAt + link * sectionSize, sectionSize));
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                // The low four bits hold the type, the high four the binding: 0x12, a global
                // function, gives 2.
                if ((symbol[4] & 0xf) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Offset 0 marks a symbol without a name.
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                int end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                // When a name occurs more than once, the last address read wins.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        // Subtracting after the offset check keeps a huge size from wrapping round, as offset +
        // size could.
        if (offset > (ulong)data.Length || size > (ulong)data.Length - offset) return default;
        return data.Slice((int)offset, (int)size);
    }
}
