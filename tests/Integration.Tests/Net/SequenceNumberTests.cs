/*
 * Sends hand-built binary frames to a real game server and then reads the server's violation
 * count. SendAsync lays out a frame, and RoundTripAsync sends a heartbeat through it and waits for
 * the answer, so the status is compared only after the earlier frames were handled. xUnit creates
 * a new instance for each test, so each test has its own server process and its counts don't carry
 * over.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>The game server's check of the client's sequence numbers, on a raw socket that can send any number.</summary>
public sealed class SequenceNumberTests : IDisposable
{
    private const ushort IGNORED_ID = 60000;
    private readonly DevServerProcess _server = DevServerProcess.StartGame();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Numbers_from_one_wrapping_after_65535_pass_and_a_gap_counts_once()
    {
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await socket.ConnectAsync(new Uri(_server.WebSocketUrl), timeout.Token);
        ushort seq = 0;
        // Sends 1 to 65535, then 0 as the ushort wraps, then 1 again: 65537 frames, which leaves
        // seq at 1. Zero is therefore valid after a wrap, though not as a first number.
        for (var i = 0; i < 65537; i++)
        {
            await SendAsync(socket, ++seq, IGNORED_ID, [], timeout.Token);
        }
        Assert.Equal(1, seq);
        await RoundTripAsync(socket, ++seq, timeout.Token);
        Assert.Equal(new GameServerStatus(1, 0), _server.Status());

        // 4 skipped: one violation, and the numbers after 5 are fine again.
        await SendAsync(socket, 5, IGNORED_ID, [], timeout.Token);
        // The last number before 5 was 2. The server goes on from the 5 it received, so 6 fits and
        // the count stays at one.
        await RoundTripAsync(socket, 6, timeout.Token);
        Assert.Equal(new GameServerStatus(1, 1), _server.Status());
    }

    [Fact]
    public async Task A_first_number_other_than_one_counts()
    {
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.ConnectAsync(new Uri(_server.WebSocketUrl), timeout.Token);
        await RoundTripAsync(socket, 0, timeout.Token);
        Assert.Equal(1, _server.Status().SequenceViolations);
    }

    /// <summary>A heartbeat and its answer: the server has handled every earlier frame of this connection.</summary>
    private static async Task RoundTripAsync(ClientWebSocket socket, ushort seq, CancellationToken cancel)
    {
        await SendAsync(socket, seq, (ushort)MsgId.HeartbeatReq, new HeartbeatReq { ClientTimeMs = seq }.ToByteArray(), cancel);
        var buffer = new byte[1024];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancel);
            // The id sits at offset 2, behind the sequence number, so anything shorter than the
            // 4-byte header is passed over. If no answer comes, the token ends the loop by making
            // ReceiveAsync throw.
            if (result.Count >= 4 && BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(2)) == (ushort)MsgId.HeartbeatResp)
            {
                return;
            }
        }
    }

    private static async Task SendAsync(ClientWebSocket socket, ushort seq, ushort msgId, byte[] body, CancellationToken cancel)
    {
        // Two little-endian ushorts, then the body: number 5 with id 60000 and no body becomes 05
        // 00 60 EA.
        var frame = new byte[4 + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, seq);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), msgId);
        body.CopyTo(frame, 4);
        await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancel);
    }
}
