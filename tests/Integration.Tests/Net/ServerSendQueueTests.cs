/*
 * Checks the game server's outgoing frames over bare ClientWebSocket connections, so a test
 * decides itself when, or whether, a socket is read. RawClient logs in, numbers what it sends and
 * compares each received sequence number with the one before, counting breaks in OutOfOrder. One
 * test lets many clients chat at once and reads every broadcast; the other floods the server with
 * requests from a client that never reads, then shows that a second client still gets answers.
 * Each test has one 120-second token for its socket operations.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>The game server's send side on raw sockets: numbering under concurrent traffic, and a client that stops reading.</summary>
public sealed class ServerSendQueueTests : IDisposable
{
    private readonly DevServerProcess _server = DevServerProcess.StartGame();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Frames_broadcast_from_many_connections_at_once_leave_each_connection_numbered_in_order()
    {
        const int CLIENTS = 20;
        const int CHATS = 50;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var clients = new List<RawClient>();
        try
        {
            // Everyone is logged in before the first chat, so each client is due all 20 * 50 =
            // 1000 notices and can wait for exactly that many.
            for (var i = 0; i < CLIENTS; i++)
            {
                clients.Add(await RawClient.LogInAsync(_server.WebSocketUrl, $"p{i}", timeout.Token));
            }
            // Reading starts before sending, so the queues drain while the chats flow and no
            // client is dropped for falling behind. ToList matters: a lazy Select would not start
            // the readers until they were awaited.
            var readers = clients.Select(c => c.ReadNoticesAsync(CLIENTS * CHATS, timeout.Token)).ToList();
            // Every chat is broadcast to every connection from the sender's own server thread: 20 writers per queue.
            await Task.WhenAll(clients.Select(c => c.SendChatsAsync(CHATS, timeout.Token)));
            await Task.WhenAll(readers);

            Assert.All(clients, c => Assert.Equal(0, c.OutOfOrder));
            // DroppedBehind is left at its default here, so the comparison also expects that no
            // client was dropped.
            Assert.Equal(new GameServerStatus(CLIENTS, 0), _server.Status());
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_dropped_once_its_queue_passes_the_bound_and_others_are_still_served()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var reader = await RawClient.LogInAsync(_server.WebSocketUrl, "reader", timeout.Token);
        using var stalled = await RawClient.LogInAsync(_server.WebSocketUrl, "stalled", timeout.Token);

        // Each answer is a compressed list of 5000 entries; the stalled client asks on and never reads.
        var request = new RankListReq { Count = 5000 }.ToByteArray();
        try
        {
            // The drop is looked for after each batch of 50 requests. It may happen in the middle
            // of a batch, in which case a later send can throw and end the loop through the catch.
            while (_server.Status().DroppedBehind == 0)
            {
                for (var i = 0; i < 50; i++)
                {
                    await stalled.SendAsync((ushort)MsgId.RankListReq, request, timeout.Token);
                }
                Assert.False(timeout.IsCancellationRequested, "the server never dropped the client that stopped reading");
            }
        }
        catch (WebSocketException)
        {
            // The drop cut a request short; the server counts a drop before it cuts the connection.
        }

        await reader.SendChatsAsync(1, timeout.Token);
        await reader.ReadNoticesAsync(1, timeout.Token);
        // The reader has checked every frame since its login, so a number used up without a frame
        // reaching it would show here as a break.
        Assert.Equal(0, reader.OutOfOrder);
        // The dropped connection leaves the server once its loops have ended.
        while (_server.Status() is { Connections: > 1 })
        {
            Assert.False(timeout.IsCancellationRequested, "the dropped connection stayed open");
        }
        Assert.Equal(new GameServerStatus(1, 0) { DroppedBehind = 1 }, _server.Status());
    }

    /// <summary>A logged-in raw connection that checks the server's sequence numbers of every frame it reads.</summary>
    private sealed class RawClient : IDisposable
    {
        private ushort _sendSeq;
        private ushort _lastServerSeq;
        /// <summary>
        /// False until the first frame: that one has no predecessor, so its number is taken as the
        /// starting point whatever it is.
        /// </summary>
        private bool _readAny;

        private RawClient(ClientWebSocket socket) => Socket = socket;

        public ClientWebSocket Socket { get; }

        /// <summary>Server frames whose number was not the previous one plus one.</summary>
        public int OutOfOrder { get; private set; }

        public static async Task<RawClient> LogInAsync(string url, string account, CancellationToken cancel)
        {
            var client = new RawClient(new ClientWebSocket());
            await client.Socket.ConnectAsync(new Uri(url), cancel);
            await client.SendAsync((ushort)MsgId.LoginReq, new LoginReq { Account = account }.ToByteArray(), cancel);
            // Frames that arrive ahead of the login answer, such as another client's broadcast,
            // are skipped here, but ReadAsync still counts them into the sequence.
            while (await client.ReadAsync(cancel) != (ushort)MsgId.LoginResp)
            {
            }
            return client;
        }

        /// <summary>
        /// Builds the frame as sequence number in bytes 0-1, message id in bytes 2-3, both
        /// little-endian, then the body. The number is incremented first, so the login request
        /// carries 1. Await each call before the next: the socket allows one send at a time, though
        /// a read may run beside it.
        /// </summary>
        public async Task SendAsync(ushort msgId, byte[] body, CancellationToken cancel)
        {
            var frame = new byte[4 + body.Length];
            BinaryPrimitives.WriteUInt16LittleEndian(frame, ++_sendSeq);
            BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), msgId);
            body.CopyTo(frame, 4);
            await Socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancel);
        }

        public async Task SendChatsAsync(int count, CancellationToken cancel)
        {
            var body = new ChatReq { Text = "order" }.ToByteArray();
            for (var i = 0; i < count; i++)
            {
                await SendAsync((ushort)MsgId.ChatReq, body, cancel);
            }
        }

        public async Task ReadNoticesAsync(int count, CancellationToken cancel)
        {
            // Only chat notices advance the count; other frames are read and checked for order
            // without counting.
            for (var notices = 0; notices < count;)
            {
                if (await ReadAsync(cancel) == (ushort)MsgId.ChatNotice)
                {
                    notices++;
                }
            }
        }

        public void Dispose() => Socket.Dispose();

        /// <summary>Reads one whole frame, checks its number and returns its message id.</summary>
        private async Task<ushort> ReadAsync(CancellationToken cancel)
        {
            // A whole frame has to fit in this 1 MiB buffer.
            var buffer = new byte[1 << 20];
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may arrive in several pieces, so each is written behind the bytes
                // already there until EndOfMessage.
                result = await Socket.ReceiveAsync(buffer.AsMemory(filled), cancel);
                filled += result.Count;
            }
            while (!result.EndOfMessage);
            var seq = BinaryPrimitives.ReadUInt16LittleEndian(buffer);
            // The cast wraps the expected number to 16 bits: after 65535 comes 0. The number just
            // read becomes the new reference even after a break, so 5, 7, 8 counts one break, not
            // two.
            if (_readAny && seq != unchecked((ushort)(_lastServerSeq + 1)))
            {
                OutOfOrder++;
            }
            (_readAny, _lastServerSeq) = (true, seq);
            return BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(2));
        }
    }
}
