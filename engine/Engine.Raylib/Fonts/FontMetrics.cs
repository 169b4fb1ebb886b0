using System.Buffers.Binary;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Reads the vertical metrics of a single-face font file. The rasteriser sizes glyphs by the
/// ascent-to-descent height, while UI font sizes are in ems; the ratio converts one to the other.
/// </summary>
public static class FontMetrics
{
    /// <summary>(ascent - descent) / units per em from the 'hhea' and 'head' tables; 1 when they cannot be read.</summary>
    public static float HeightPerEm(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return 1f;
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            if (record + 16 > font.Length)
            {
                return 1f;
            }
            var tag = font.Slice(record, 4);
            var offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]), int.MaxValue);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length)
        {
            return 1f;
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        var height = ascent - descent;
        return unitsPerEm == 0 || height <= 0 ? 1f : (float)height / unitsPerEm;
    }
}
