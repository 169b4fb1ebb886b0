/*
 * Builds deterministic messages and the byte layouts the network benchmarks feed to the channel. A
 * compressed body is made first and then wrapped by Frame, so its length prefix follows the frame
 * header.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Google.Protobuf;
using Sample.Protocol;

namespace Benchmarks.Net;

/// <summary>Frames and bodies shared by the network benchmarks.</summary>
public static class Frames
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so the arrays and loops must handle exactly this many
    /// messages per invocation.
    /// </summary>
    public const int BATCH = 5;

    public static ChatNotice Chat(int i) => new()
    {
        SenderId = 1000 + i,
        SenderName = "玩家" + i,
        Text = "The quick brown fox jumps over the lazy dog, message number " + i,
        TimeMs = 1_700_000_000_000 + i,
        Index = i,
    };

    public static RankListResp RankList(int entries)
    {
        var list = new RankListResp { Season = 4 };
        for (var i = 0; i < entries; i++)
        {
            list.Entries.Add(new RankEntry { Rank = i + 1, PlayerId = 5000 + i, Name = $"player-{i:D4}", Score = 90000 - i, Guild = $"guild-{i % 9}", Badges = { i % 3, i % 5 } });
        }
        return list;
    }

    public static byte[] Frame(ushort id, byte[] body)
    {
        var frame = new byte[4 + body.Length];
        // Both header fields are little-endian: an id of 0x0102 is stored as 02 01 in bytes 2 and
        // 3.
        BinaryPrimitives.WriteUInt16LittleEndian(frame, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), id);
        body.CopyTo(frame, 4);
        return frame;
    }

    public static byte[] Compressed(IMessage message)
    {
        var plain = message.ToByteArray();
        using var output = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, plain.Length);
        output.Write(prefix);
        // The deflate stream must be disposed before ToArray, or its final block would be missing;
        // leaveOpen keeps the output usable afterwards.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(plain);
        }
        return output.ToArray();
    }
}
