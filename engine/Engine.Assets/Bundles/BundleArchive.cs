/*
 * Packs named byte blocks into one array and reads them back. Write sorts the entries, emits the
 * table of contents while summing offsets, then appends the data in the same order. Read walks
 * that table with bounds checks, checks each range against the data that follows, and hands the
 * array and a name index to the private constructor. GetEntry can therefore slice without further
 * checks.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets.Bundles;

/// <summary>
/// The bundle archive: a table of contents followed by the entries' bytes, little-endian.
/// <code>
/// "GCB1"                       magic, 4 bytes
/// u32 count                    number of entries
/// count x { u16 nameLength, name (UTF-8), u32 offset, u32 length }   offset from the start of the data
/// data
/// </code>
/// Entries are written sorted by name, so the same inputs give the same bytes (and file name).
/// </summary>
public sealed class BundleArchive
{
    /// <summary>
    /// Limits writing and reading alike; Read applies it before sizing its list from the count in
    /// the header.
    /// </summary>
    public const int MAX_ENTRIES = 100_000;
    private static readonly byte[] _magic = "GCB1"u8.ToArray();

    /// <summary>
    /// The whole archive, header included. Entries are views into this array, so it must not be
    /// changed once Read has taken it.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _dataStart;
    /// <summary>
    /// Offsets count from _dataStart, not from the start of the array; they fit in an int because
    /// Read has checked them against the array's length.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> _entries;

    private BundleArchive(byte[] data, int dataStart, Dictionary<string, (int, int)> entries)
    {
        _data = data;
        _dataStart = dataStart;
        _entries = entries;
    }

    public IEnumerable<string> EntryNames => _entries.Keys;

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>
    /// Returns a view without copying, so a held entry keeps the whole archive's array in memory.
    /// </summary>
    public ReadOnlyMemory<byte> GetEntry(string name) =>
        _entries.TryGetValue(name, out var e)
            ? _data.AsMemory(_dataStart + e.Offset, e.Length)
            : throw new KeyNotFoundException($"Bundle has no entry '{name}'.");

    /// <summary>
    /// For "a" with 3 bytes and "bc" with 5, the table takes 8 + 11 + 12 = 31 bytes, the offsets
    /// are 0 and 3, and the archive is 39 bytes long.
    /// </summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        // Ordinal order does not depend on the machine's culture. The array also fixes the
        // sequence, which is walked twice and must give the same order both times.
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        if (sorted.Length > MAX_ENTRIES)
        {
            throw new InvalidDataException($"A bundle holds at most {MAX_ENTRIES} entries.");
        }
        using var ms = new MemoryStream();
        ms.Write(_magic);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)sorted.Length);
        ms.Write(word);
        long offset = 0;
        foreach (var (name, bytes) in sorted)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            if (nameBytes.Length is 0 or > ushort.MaxValue)
            {
                throw new InvalidDataException($"Bad entry name '{name}'.");
            }
            // The four-byte buffer is reused here, so only its first two bytes belong to the name
            // length.
            BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)nameBytes.Length);
            ms.Write(word[..2]);
            ms.Write(nameBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(word, checked((uint)offset));
            ms.Write(word);
            BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)bytes.Length);
            ms.Write(word);
            offset += bytes.Length;
        }
        // At this point the stream holds only the header and table, so adding the summed offset
        // gives the final size before any data is copied.
        if (ms.Length + offset > int.MaxValue)
        {
            throw new InvalidDataException("A bundle must stay below 2 GiB.");
        }
        foreach (var (_, bytes) in sorted)
        {
            ms.Write(bytes);
        }
        return ms.ToArray();
    }

    /// <summary>Parses an archive; a truncated or malformed one is an <see cref="InvalidDataException"/>.</summary>
    public static BundleArchive Read(byte[] data, string bundleName)
    {
        var span = data.AsSpan();
        if (span.Length < 8 || !span[..4].SequenceEqual(_magic))
        {
            throw new InvalidDataException($"Bundle '{bundleName}' is not a bundle archive (bad header; scrambled without the right load method?).");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (count > MAX_ENTRIES)
        {
            throw new InvalidDataException($"Bundle '{bundleName}' claims {count} entries, more than {MAX_ENTRIES}.");
        }
        var pos = 8;
        var toc = new List<(string Name, uint Offset, uint Length)>((int)count);
        for (var i = 0; i < count; i++)
        {
            if (pos + 2 > span.Length)
            {
                throw Truncated(bundleName);
            }
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[pos..]);
            pos += 2;
            // The extra 8 covers the offset and length behind the name, so the reads below need no
            // check of their own.
            if (pos + nameLength + 8 > span.Length)
            {
                throw Truncated(bundleName);
            }
            var name = Encoding.UTF8.GetString(span.Slice(pos, nameLength));
            pos += nameLength;
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            pos += 8;
            toc.Add((name, offset, length));
        }
        // The table has been read to its end, so pos is now where the data starts.
        var dataLength = (long)span.Length - pos;
        var entries = new Dictionary<string, (int, int)>(toc.Count, StringComparer.Ordinal);
        foreach (var (name, offset, length) in toc)
        {
            // Added as long because two uint values could wrap. With 10 data bytes, offset 8 and
            // length 3 give 11 and are refused.
            if ((long)offset + length > dataLength)
            {
                throw Truncated(bundleName);
            }
            if (!entries.TryAdd(name, ((int)offset, (int)length)))
            {
                throw new InvalidDataException($"Bundle '{bundleName}' lists entry '{name}' twice.");
            }
        }
        return new BundleArchive(data, pos, entries);
    }

    private static InvalidDataException Truncated(string bundleName) => new($"Bundle '{bundleName}' is truncated or corrupt.");
}
