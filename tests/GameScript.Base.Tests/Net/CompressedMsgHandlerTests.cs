/*
 * Checks how a compressed body, a length prefix followed by deflate data, is inflated into a
 * reusable buffer and parsed. Good bodies come from the Deflate helper, and bad ones are made by
 * lying about the length or damaging the stream. The tests call the handler's decompress and parse
 * methods directly, without a decoder or channel.
 */
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace GameScript.Base.Tests.Net;

public sealed class CompressedMsgHandlerTests
{
    private readonly List<RankListResp?> _received = [];
    private readonly CompressedMsgHandler<RankListResp> _handler;

    public CompressedMsgHandlerTests() => _handler = new CompressedMsgHandler<RankListResp>(7, RankListResp.Parser, _received.Add);

    [Fact]
    public void Buffer_grows_by_doubling_and_is_reused()
    {
        Assert.Equal(8192, _handler.BufferLength);
        var grown = _handler.MicrosoftDecompress(Body(10000), 0, Body(10000).Length, out var count);
        Assert.Equal(10000, count);
        Assert.Equal(16384, grown.Length);

        // 9000 bytes fit into the 16384 array, so the same array is handed out again. Earlier
        // contents do not survive, and only the first count bytes belong to the message.
        var reused = _handler.MicrosoftDecompress(Body(9000), 0, Body(9000).Length, out count);
        Assert.Same(grown, reused);
        Assert.Equal(9000, count);
        Assert.Equal(32768, _handler.GetBuffer(20000).Length);
        // The 32768 array above is not kept: a request for exactly 16384 still gets 16384.
        Assert.Equal(16384, _handler.GetBuffer(16384).Length);
    }

    [Fact]
    public void Parses_the_inflated_message_from_a_body_inside_a_frame()
    {
        var message = RankList(300);
        var frame = ChannelFixture.Frame(1, 7, Deflate.Body(message.ToByteArray()));
        var parsed = _handler.ParseFrom(frame, 4, frame.Length - 4);
        Assert.Equal(message, parsed);
    }

    public static TheoryData<string, byte[]> BadBodies()
    {
        var plain = RankList(50).ToByteArray();
        var good = Deflate.Body(plain);
        var corrupt = (byte[])good.Clone();
        // The length prefix stays right and only the stream breaks: 0xFF gives the first block the
        // reserved type 3.
        corrupt.AsSpan(4).Fill(0xFF);
        return new TheoryData<string, byte[]>
        {
            { "no length prefix", [1, 0, 0] },
            { "negative length", Deflate.Body(plain, -1) },
            { "above the bound", Deflate.Body(plain, CompressedMsgHandler<RankListResp>.MAX_INFLATED_LENGTH + 1) },
            { "declared too short", Deflate.Body(plain, plain.Length - 1) },
            { "declared too long", Deflate.Body(plain, plain.Length + 1) },
            { "inflates beyond the buffer", Deflate.Body(new byte[20000], 100) },
            { "truncated stream", good[..(good.Length / 2)] },
            { "not deflate", corrupt },
        };
    }

    /// <summary>
    /// Each row runs on a new test instance, so the buffer starts at 8192 and must not be larger
    /// after the failure. Either exception type is accepted, since a body may fail while inflating
    /// or while parsing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_bad_body_fails_to_parse_without_growing_beyond_need(string why, byte[] body)
    {
        var error = Record.Exception(() => _handler.ParseFrom(body, 0, body.Length));
        Assert.True(error is InvalidDataException or InvalidProtocolBufferException, $"{why}: {error}");
        Assert.True(_handler.BufferLength <= 8192, why);
    }

    private static byte[] Body(int inflatedLength) => Deflate.Body(new byte[inflatedLength]);

    private static RankListResp RankList(int count)
    {
        var list = new RankListResp { Season = 3 };
        for (var i = 0; i < count; i++)
        {
            list.Entries.Add(new RankEntry { Rank = i + 1, Name = $"p{i}", Score = 1000 - i });
        }
        return list;
    }
}
