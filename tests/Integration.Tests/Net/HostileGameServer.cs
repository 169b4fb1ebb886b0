using System.Buffers.Binary;
using System.Net.WebSockets;
using Engine.Net.Tests;
using Google.Protobuf;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Sample.Protocol;

namespace Integration.Tests.Net;

/// <summary>
/// A game server on 127.0.0.1 that behaves (it answers every login) until a test makes it send any frames it
/// likes on the connection that logged in last. It ends a connection as soon as the client closes it.
/// </summary>
public sealed class HostileGameServer : IAsyncDisposable
{
    private WebApplication _app = null!;
    private volatile Connection? _current;

    private HostileGameServer()
    {
    }

    public string Url { get; private set; } = "";

    public static async Task<HostileGameServer> StartAsync()
    {
        var server = new HostileGameServer();
        (server._app, var address) = await LoopbackWebApp.StartAsync(app => app.Map("/ws", server.HandleAsync));
        server.Url = address + "/ws";
        return server;
    }

    public static byte[] Frame(ushort msgId, ReadOnlySpan<byte> body)
    {
        var frame = new byte[4 + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), msgId);
        body.CopyTo(frame.AsSpan(4));
        return frame;
    }

    /// <summary>Sends the frames, in order, on the connection that logged in last; ends when all are sent or the connection is gone.</summary>
    public Task SendToCurrentAsync(IEnumerable<byte[]> frames)
    {
        var connection = _current ?? throw new InvalidOperationException("no client has logged in");
        return Task.Run(async () =>
        {
            try
            {
                foreach (var frame in frames)
                {
                    await connection.SendAsync(frame);
                }
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
            {
                // The client ended the connection before everything was sent.
            }
        });
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    private async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new Connection(socket);
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // No close handshake: frames still being sent would hold it up.
                    socket.Abort();
                    return;
                }
                if (result.EndOfMessage && result.Count >= 4 && BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(2)) == (ushort)MsgId.LoginReq)
                {
                    // Current before the answer: the client may act on the answer at once.
                    _current = connection;
                    await connection.SendAsync(Frame((ushort)MsgId.LoginResp, new LoginResp { Code = 0, Nickname = "hostile" }.ToByteArray()));
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>One connection; its sends never overlap.</summary>
    private sealed class Connection(WebSocket socket)
    {
        private readonly SemaphoreSlim _sending = new(1, 1);

        public async Task SendAsync(byte[] frame)
        {
            await _sending.WaitAsync();
            try
            {
                await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
            }
            finally
            {
                _sending.Release();
            }
        }
    }
}
