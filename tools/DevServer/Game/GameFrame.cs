using System.Buffers.Binary;
using System.IO.Compression;
using Google.Protobuf;

namespace DevServer.Game;

/// <summary>
/// The game frame: u16 sequence, u16 message id (little-endian), protobuf body. A compressed body
/// is an i32 inflated length followed by raw DEFLATE data.
/// </summary>
public static class GameFrame
{
    public const int HEADER_SIZE = 4;

    /// <summary>A frame with sequence 0: the connection's writer numbers it when it goes out (<see cref="SetSequence"/>).</summary>
    public static byte[] Build(ushort msgId, IMessage body, bool compressed)
    {
        var plain = body.ToByteArray();
        if (!compressed)
        {
            return Build(msgId, plain);
        }
        using var output = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, plain.Length);
        output.Write(length);
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(plain);
        }
        return Build(msgId, output.ToArray());
    }

    public static byte[] Build(ushort msgId, ReadOnlySpan<byte> body)
    {
        var frame = new byte[HEADER_SIZE + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), msgId);
        body.CopyTo(frame.AsSpan(HEADER_SIZE));
        return frame;
    }

    /// <summary>Writes the sequence number into the first two bytes (a frame too short for them stays as it is).</summary>
    public static void SetSequence(byte[] frame, ushort seq)
    {
        if (frame.Length >= 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(frame, seq);
        }
    }

    /// <summary>Splits a client frame; false when it is shorter than the header.</summary>
    public static bool TryRead(ReadOnlySpan<byte> frame, out ushort seq, out ushort msgId)
    {
        if (frame.Length < HEADER_SIZE)
        {
            seq = 0;
            msgId = 0;
            return false;
        }
        seq = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        msgId = BinaryPrimitives.ReadUInt16LittleEndian(frame[2..]);
        return true;
    }
}
