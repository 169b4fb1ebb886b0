using System.Buffers.Binary;

namespace Game.BaseSystem.Net;

/// <summary>Little-endian helpers for the frame header, whatever the byte order of the machine.</summary>
public static class ByteUtil
{
    /// <summary>Writes <paramref name="v"/> low byte first at <paramref name="position"/> and advances it by 2.</summary>
    public static void Write(ushort v, byte[] toBuffer, ref int position)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(toBuffer.AsSpan(position, 2), v);
        position += 2;
    }

    /// <summary>Copies <paramref name="length"/> bytes to <paramref name="toPosition"/> and advances it.</summary>
    public static void Write(byte[] srcBuffer, int srcPosition, byte[] toBuffer, ref int toPosition, int length)
    {
        srcBuffer.AsSpan(srcPosition, length).CopyTo(toBuffer.AsSpan(toPosition, length));
        toPosition += length;
    }

    /// <summary>Reads an unsigned 16-bit value at <paramref name="position"/> and advances it by 2.</summary>
    public static ushort ReadUShort(byte[] buffer, ref int position)
    {
        var v = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(position, 2));
        position += 2;
        return v;
    }

    /// <summary>Reads a signed 32-bit value at <paramref name="offset"/>.</summary>
    public static int ReadInt(byte[] buffer, int offset) => BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset, 4));
}
