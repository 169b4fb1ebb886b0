using System.Buffers.Binary;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Turns one face of a TrueType/OpenType collection (.ttc/.otc) into a stand-alone font file.
/// The native font loader only reads single-face files and silently falls back to its built-in
/// font on a collection, so every CJK character would draw as '?'.
/// </summary>
public static class TrueTypeCollection
{
    private const uint TTC_TAG = 0x74746366; // "ttcf"
    private const int TABLE_RECORD_SIZE = 16;
    private const int OFFSET_TABLE_SIZE = 12;

    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == TTC_TAG;

    /// <summary>Number of faces in a collection, 1 for a plain font file.</summary>
    public static int FaceCount(ReadOnlySpan<byte> file)
    {
        if (!IsCollection(file))
        {
            return 1;
        }
        return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(file[8..]), int.MaxValue);
    }

    /// <summary>
    /// Returns a font file holding face <paramref name="faceIndex"/>: a copy of the collection whose first
    /// bytes are that face's table directory. Table offsets in a collection are absolute, so the tables
    /// stay where they are. A plain font file is returned unchanged (face 0 only).
    /// </summary>
    public static byte[] ExtractFace(byte[] file, int faceIndex)
    {
        if (!IsCollection(file))
        {
            if (faceIndex != 0)
            {
                throw new InvalidDataException($"Font file has one face; face {faceIndex} does not exist.");
            }
            return file;
        }
        var faces = FaceCount(file);
        if (faceIndex < 0 || faceIndex >= faces)
        {
            throw new InvalidDataException($"Font collection has {faces} faces; face {faceIndex} does not exist.");
        }
        var headerEnd = 12 + 4L * faces;
        if (headerEnd > file.Length)
        {
            throw new InvalidDataException("Font collection header is truncated.");
        }
        var faceOffset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * faceIndex));
        if (faceOffset + OFFSET_TABLE_SIZE > (ulong)file.Length)
        {
            throw new InvalidDataException($"Face {faceIndex} starts outside the file.");
        }
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)faceOffset + 4));
        var directorySize = OFFSET_TABLE_SIZE + TABLE_RECORD_SIZE * numTables;
        if (faceOffset + (ulong)directorySize > (ulong)file.Length)
        {
            throw new InvalidDataException($"Table directory of face {faceIndex} is truncated.");
        }
        var face = (byte[])file.Clone();
        Buffer.BlockCopy(file, (int)faceOffset, face, 0, directorySize);
        return face;
    }
}
