/*
 * Pins the frame helpers' little-endian byte order, how the ref overloads advance the position,
 * and that reading past the end throws.
 */
using Game.BaseSystem.Net;

namespace GameScript.Base.Tests.Net;

public sealed class ByteUtilTests
{
    [Fact]
    public void Header_is_little_endian_sequence_then_id()
    {
        byte[] frame = [0x01, 0x00, 0x2A, 0x00, 0x99];
        var position = 0;
        Assert.Equal(1, ByteUtil.ReadUShort(frame, ref position));
        Assert.Equal(42, ByteUtil.ReadUShort(frame, ref position));
        Assert.Equal(4, position);

        var written = new byte[6];
        position = 0;
        ByteUtil.Write((ushort)0xBEEF, written, ref position);
        // Copies 2A 00 99 from offset 2, so position goes from 2 to 5 and the sixth byte stays 0.
        ByteUtil.Write(frame, 2, written, ref position, 3);
        Assert.Equal([0xEF, 0xBE, 0x2A, 0x00, 0x99, 0x00], written);
        Assert.Equal(5, position);
        Assert.Equal(-2, ByteUtil.ReadInt([0xFE, 0xFF, 0xFF, 0xFF], 0));
        // From offset 1, 10 27 00 00 is 0x2710, or 10000.
        Assert.Equal(10000, ByteUtil.ReadInt([0, 0x10, 0x27, 0, 0], 1));
    }

    [Fact]
    public void Reading_past_the_end_fails()
    {
        // One byte remains at position 2, but a ushort needs two.
        var position = 2;
        Assert.ThrowsAny<ArgumentException>(() => ByteUtil.ReadUShort([1, 2, 3], ref position));
        Assert.ThrowsAny<ArgumentException>(() => ByteUtil.ReadInt([1, 2, 3], 0));
    }
}
