/*
 * Feeds 100,000 valid, damaged and random frames to a channel and checks that a bad one surfaces
 * only as the update-failure error, and that memory stays bounded. Corpus supplies well-formed
 * seed frames and Mutate turns one of them into an input. The loop raises the input on the fake
 * socket, calls Update, and after a failure opens a new connection before going on. One Random
 * with a fixed seed makes all the choices, so a failing run can be repeated.
 */
using System.Buffers.Binary;
using Engine.Core.Diagnostics;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace GameScript.Base.Tests.Net;

public sealed class ChannelFuzzTests
{
    private const int INPUTS = 100_000;
    private const ushort LOGIN = (ushort)MsgId.LoginResp;
    private const ushort CHAT = (ushort)MsgId.ChatNotice;
    private const ushort RANK = (ushort)MsgId.RankListResp;

    [Fact]
    public void Random_and_mutated_frames_fail_only_through_the_update_path_with_bounded_memory()
    {
        var f = new ChannelFixture();
        var rank = new CompressedMsgHandler<RankListResp>(RANK, RankListResp.Parser, _ => { });
        f.Decoder.RegisterMessageHandler(rank);
        f.Decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(CHAT, ChatNotice.Parser, _ => { }));
        f.Decoder.RegisterMessageHandler(new CommonMsgHandler<LoginResp>(LOGIN, LoginResp.Parser, _ => { }));
        var corpus = Corpus();
        var random = new Random(20240601);
        // The sinks are shared by the whole process, so they are kept here and put back in the
        // finally block even when an assertion fails.
        var previousSinks = Log.Sinks.ToArray();
        // Every failure logs its exception; keep the run from measuring the log instead of the channel.
        Log.SetSinks();
        try
        {
            f.ConnectAndOpen();
            GC.Collect();
            var before = GC.GetTotalMemory(forceFullCollection: true);
            var failures = 0;
            for (var i = 0; i < INPUTS; i++)
            {
                // Nothing in the loop catches exceptions, so one that escapes from RaiseMessage or
                // Update ends the test.
                f.Socket.RaiseMessage(Mutate(corpus[random.Next(corpus.Length)], random));
                var callbacks = f.Callbacks.Count;
                f.Channel.Update();
                if (f.Callbacks.Count == callbacks)
                {
                    continue;
                }
                // The only way out of a bad frame: the update-failure error, then a fresh connection.
                Assert.Equal($"error:{f.Channel} update exception", f.Callbacks[^1]);
                failures++;
                // Emptying both lists keeps the fixture from holding a callback and a socket for
                // each failure, which would count as heap growth below.
                f.Callbacks.Clear();
                f.Sockets.Clear();
                f.Channel.Dispose();
                f.ConnectAndOpen();
            }
            var after = GC.GetTotalMemory(forceFullCollection: true);
            // Between 10,000 and 90,000 inputs must fail. Outside that range the mix would be
            // nearly all accepted or nearly all rejected, and the run would prove little.
            Assert.InRange(failures, INPUTS / 10, INPUTS - (INPUTS / 10));
            Assert.True(rank.BufferLength <= CompressedMsgHandler<RankListResp>.MAX_INFLATED_LENGTH);
            Assert.True(after - before < 48L * 1024 * 1024, $"managed heap grew by {(after - before) / 1024} KiB");
        }
        finally
        {
            Log.SetSinks(previousSinks);
        }
    }

    /// <summary>
    /// Seeds cover an ordinary message, a compressed list of 200 entries, a compressed empty list,
    /// an id without a handler (999) and an empty body, so mutations start from each of these
    /// paths.
    /// </summary>
    private static byte[][] Corpus()
    {
        var rank = new RankListResp { Season = 2 };
        for (var i = 0; i < 200; i++)
        {
            rank.Entries.Add(new RankEntry { Rank = i, Name = $"n{i}", Score = i * 3, Badges = { i, i + 1 } });
        }
        return
        [
            ChannelFixture.Frame(1, LOGIN, new LoginResp { Code = 0, Nickname = "玩家", PlayerId = 77, ServerTimeMs = 1 }.ToByteArray()),
            ChannelFixture.Frame(2, CHAT, new ChatNotice { Text = "hello", Index = 9, SenderName = "s" }.ToByteArray()),
            ChannelFixture.Frame(3, RANK, Deflate.Body(rank.ToByteArray())),
            ChannelFixture.Frame(4, RANK, Deflate.Body(new RankListResp().ToByteArray())),
            ChannelFixture.Frame(5, 999, [1, 2, 3]),
            ChannelFixture.Frame(6, CHAT, []),
        ];
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        // Works on a copy, because several cases write in place and the corpus is reused for the
        // whole run.
        var frame = (byte[])seed.Clone();
        switch (random.Next(8))
        {
            case 0:
                return frame;
            case 1:
                // Flips one to three bits. The same bit can be drawn twice, which restores it, so
                // an unchanged frame is possible here too.
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    frame[random.Next(frame.Length)] ^= (byte)(1 << random.Next(8));
                }
                return frame;
            case 2:
                // The new length runs from 0 to one less than the full length, so at least the
                // last byte is lost and an empty frame can occur.
                return frame[..random.Next(frame.Length)];
            case 3:
                var noise = new byte[random.Next(0, 64)];
                random.NextBytes(noise);
                return noise;
            case 4:
                // Hostile declared inflated lengths on a compressed id.
                var hostile = ChannelFixture.Frame(7, RANK, Deflate.Body([1, 2, 3]));
                // The declared length is written at offset 4, the start of the body after the four
                // header bytes. The values cover negatives, the largest int, and both sides of the
                // limit (MAX_INFLATED_LENGTH and one above), while the real content is three
                // bytes.
                int[] lengths = [int.MaxValue, int.MinValue, -1, CompressedMsgHandler<RankListResp>.MAX_INFLATED_LENGTH, CompressedMsgHandler<RankListResp>.MAX_INFLATED_LENGTH + 1, random.Next()];
                BinaryPrimitives.WriteInt32LittleEndian(hostile.AsSpan(4), lengths[random.Next(lengths.Length)]);
                return hostile;
            case 5:
                // Appends 1 to 31 random bytes after an intact frame.
                var extended = new byte[frame.Length + random.Next(1, 32)];
                frame.CopyTo(extended, 0);
                random.NextBytes(extended.AsSpan(frame.Length));
                return extended;
            case 6:
                // Overwrites one of the first four bytes, which come before the body, so the
                // header is damaged while the body stays whole.
                frame[random.Next(Math.Min(4, frame.Length))] = (byte)random.Next(256);
                return frame;
            default:
                // Up to 39 random bytes under a well-formed header with a registered id, so the
                // input gets as far as that id's handler.
                var body = new byte[random.Next(0, 40)];
                random.NextBytes(body);
                ushort[] ids = [LOGIN, CHAT, RANK];
                return ChannelFixture.Frame(8, ids[random.Next(ids.Length)], body);
        }
    }
}
