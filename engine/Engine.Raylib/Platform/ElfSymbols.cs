/*
 * Looks up symbol values by reading the library file itself, without loading it. Find checks the
 * file header, loads the section header table, and for each symbol table section loads its entries
 * and the string table that holds their names, then compares each name with the wanted ones. A
 * file of another format gives an empty result, while one cut short makes Read throw.
 * MouseButtonHook adds the values to the load base to get callable addresses.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib.Platform;

/// <summary>
/// Addresses, relative to the load base, of symbols in the full symbol table of a 64-bit little-endian ELF
/// shared library: the table that also lists the functions the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SHT_SYMTAB = 2;
    private const int SECTION_HEADER_SIZE = 64;
    private const int SYMBOL_SIZE = 24;

    /// <summary>The value of each of <paramref name="names"/> found; names missing from the table are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        using var file = File.OpenHandle(path);
        Span<byte> header = stackalloc byte[64];
        // Magic, then class 2 (64-bit) and data 1 (little-endian).
        if (RandomAccess.Read(file, header, 0) < header.Length || !header[..4].SequenceEqual("\u007FELF"u8) || header[4] != 2 || header[5] != 1)
        {
            return found;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        var sections = Read(file, sectionsAt, count * SECTION_HEADER_SIZE);
        for (var i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * SECTION_HEADER_SIZE, SECTION_HEADER_SIZE);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SHT_SYMTAB)
            {
                continue;
            }
            // The symbol table's header holds the index of its string table's section: index 5
            // selects bytes 320 to 383 of the header table.
            var strings = sections.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]) * SECTION_HEADER_SIZE, SECTION_HEADER_SIZE);
            var names8 = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            var symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
            for (var at = 0; at + SYMBOL_SIZE <= symbols.Length; at += SYMBOL_SIZE)
            {
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(at));
                // Offset 0 means the symbol has no name; an offset outside the string table, or a
                // name without a closing zero byte, is skipped as well.
                var end = nameAt > 0 && nameAt < names8.Length ? Array.IndexOf(names8, (byte)0, nameAt) : -1;
                if (end < 0)
                {
                    continue;
                }
                var name = names8.AsSpan(nameAt, end - nameAt);
                foreach (var (wantedName, bytes) in wanted)
                {
                    if (name.SequenceEqual(bytes))
                    {
                        // A name listed twice keeps its last value and counts once, so a caller
                        // can compare Count with the number of names it asked for.
                        found[wantedName] = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(at + 8));
                    }
                }
            }
        }
        return found;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        // A length of zero passes and returns an empty array.
        if (RandomAccess.Read(file, bytes, offset) < length)
        {
            throw new InvalidDataException("The ELF file ends inside one of its sections.");
        }
        return bytes;
    }
}
