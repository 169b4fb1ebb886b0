/*
 * Runs a small ASP.NET Core app inside the test process and picks the behaviour of a connection
 * from the last part of its URL. StartAsync creates the server, and HandleAsync then runs once per
 * request, accepts the socket and plays the chosen part. Most parts finish by draining the socket,
 * which keeps the connection open until the client closes it. The count of clean closes is the
 * only result passed back to tests, and it is written on server threads.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Engine.Net.Tests;

/// <summary>
/// A real WebSocket server on 127.0.0.1 with one route per peer behaviour the client must handle:
/// /echo, /text, /big?n=, /burst?n=&amp;size= (n messages at once), /close, /abort, /silent (never reads, so pings go
/// unanswered), /refuse.
/// </summary>
public sealed class LoopbackWebSocketServer : IAsyncDisposable
{
    /// <summary>
    /// Set by StartAsync, the only way to get an instance, since the constructor is private.
    /// </summary>
    private WebApplication _app = null!;
    /// <summary>
    /// Changed on request threads and read from the test's thread, hence Interlocked and Volatile.
    /// </summary>
    private int _cleanClientCloses;

    private LoopbackWebSocketServer()
    {
    }

    public string BaseAddress { get; private set; } = "";

    /// <summary>Connections on /echo that the client ended with a close handshake.</summary>
    public int CleanClientCloses => Volatile.Read(ref _cleanClientCloses);

    public string Url(string path) => BaseAddress + path;

    public static async Task<LoopbackWebSocketServer> StartAsync()
    {
        // The instance has to exist before the app, because the route is bound to its handler; the
        // address is known only once the app listens.
        var server = new LoopbackWebSocketServer();
        (server._app, server.BaseAddress) = await LoopbackWebApp.StartAsync(app => app.Map("/{behaviour}", server.HandleAsync));
        return server;
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    private async Task HandleAsync(HttpContext context)
    {
        var behaviour = (string)context.Request.RouteValues["behaviour"]!;
        // Refusal has to happen before the accept, which would already have answered the upgrade
        // request. Plain HTTP requests get the same 403.
        if (behaviour == "refuse" || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var aborted = context.RequestAborted;
        try
        {
            switch (behaviour)
            {
                case "echo":
                    await EchoAsync(socket, aborted);
                    break;
                case "text":
                    await socket.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text, true, aborted);
                    // Returning now would dispose the socket under the client, so the handler
                    // reads on until the client closes.
                    await DrainAsync(socket, aborted);
                    break;
                case "big":
                    var size = int.Parse(context.Request.Query["n"]!, System.Globalization.CultureInfo.InvariantCulture);
                    await socket.SendAsync(new byte[size], WebSocketMessageType.Binary, true, aborted);
                    await DrainAsync(socket, aborted);
                    break;
                case "burst":
                    var count = int.Parse(context.Request.Query["n"]!, System.Globalization.CultureInfo.InvariantCulture);
                    // A single zero-filled array is sent again for each message, since only count
                    // and size matter to the client.
                    var message = new byte[int.Parse(context.Request.Query["size"]!, System.Globalization.CultureInfo.InvariantCulture)];
                    for (var i = 0; i < count; i++)
                    {
                        await socket.SendAsync(message, WebSocketMessageType.Binary, true, aborted);
                    }
                    await DrainAsync(socket, aborted);
                    break;
                case "close":
                    // Sends the close frame without waiting for a reply; the drain after it reads
                    // the client's answer.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", aborted);
                    await DrainAsync(socket, aborted);
                    break;
                case "abort":
                    // Drops the connection with no close frame, so the client sees a failure and
                    // not an orderly end.
                    socket.Abort();
                    break;
                case "silent":
                    // Ends only by cancellation when the connection goes away, which the catch
                    // below absorbs.
                    await Task.Delay(Timeout.Infinite, aborted);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (WebSocketException)
        {
        }
    }

    private async Task EchoAsync(WebSocket socket, CancellationToken aborted)
    {
        // Reused for successive messages; its 1 MiB is the largest message that can be put
        // together here.
        var buffer = new byte[1 << 20];
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may arrive in pieces, so each read continues behind the bytes already
                // held.
                result = await socket.ReceiveAsync(buffer.AsMemory(filled), aborted);
                filled += result.Count;
            }
            while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, aborted);
                // Counted after the reply went out; a client that just drops the connection causes
                // an exception earlier and is not counted.
                Interlocked.Increment(ref _cleanClientCloses);
                return;
            }
            // Echoes go out as binary, whatever type came in.
            await socket.SendAsync(buffer.AsMemory(0, filled), WebSocketMessageType.Binary, true, aborted);
        }
    }

    private static async Task DrainAsync(WebSocket socket, CancellationToken aborted)
    {
        var buffer = new byte[4096];
        // CloseSent is included because after sending its own close frame the server still has to
        // read the client's.
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var result = await socket.ReceiveAsync(buffer.AsMemory(), aborted);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // CloseReceived means the client closed first and is owed a reply. If the server
                // had closed first, the state is now Closed and nothing is left to send.
                if (socket.State == WebSocketState.CloseReceived)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, aborted);
                }
                return;
            }
        }
    }
}
