using DevServer.Modules;

namespace DevServer.Game;

/// <summary>
/// Game mode: the WebSocket endpoint /ws speaking the game frame format, whose messages the server module answers
/// (<see cref="ServerModuleHandlers"/>), and test switches on loopback HTTP (all POST, answering the number of
/// connections affected as plain text):
/// <list type="bullet">
/// <item>/_game/close-all?mode=normal|abort: close every connection (close handshake) or drop it.</item>
/// <item>/_game/refuse?on=1|0: answer new WebSocket requests with 503 while on.</item>
/// <item>/_game/malformed?kind=body|compressed&amp;id=N: send every connection one frame of message N whose body does
/// not parse (body) or does not inflate (compressed); kind=short: a frame too short for its header.</item>
/// <item>/_game/stall?on=1|0: stop reading each connection after its next frame (pings go unanswered).</item>
/// <item>/_game/NAME?...: the server module's own switches.</item>
/// </list>
/// GET /_game/status answers JSON: live connections, client frames with a wrong sequence number
/// (the first is 1, then consecutive, 65535 followed by 0), and connections dropped for falling behind.
/// Frames leave each connection numbered in the order they are sent; a connection whose send queue passes
/// <see cref="GameConnection.MAX_QUEUED_FRAMES"/> frames or <see cref="GameConnection.MAX_QUEUED_BYTES"/> bytes
/// (a client that stopped reading) is dropped. A server module's switches are POST /_game/NAME and its
/// queries GET /_game/NAME (answered as JSON).
/// </summary>
public static class GameServer
{
    /// <summary>Switch names the server answers itself; a module cannot take them.</summary>
    public static readonly IReadOnlySet<string> BUILT_IN_SWITCHES = new HashSet<string>(StringComparer.Ordinal) { "status", "close-all", "refuse", "stall", "malformed" };

    public static void Map(WebApplication app, ServerModuleHandlers handlers)
    {
        var hub = new GameHub(handlers);
        app.UseWebSockets();
        app.Map("/ws", async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("WebSocket requests only");
                return;
            }
            if (hub.Refusing)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var connection = hub.Add(socket);
            try
            {
                await connection.RunAsync(context.RequestAborted);
            }
            finally
            {
                hub.Remove(connection);
            }
        });
        app.MapGet("/_game/status", () => Results.Json(new GameStatus(hub.Count, hub.SequenceViolations) { DroppedBehind = hub.DroppedBehind }));
        app.MapPost("/_game/close-all", (string? mode) => mode is null or "normal" or "abort"
            ? Results.Text(hub.CloseAll(mode == "abort").ToString())
            : Results.BadRequest("mode must be normal or abort"));
        app.MapPost("/_game/refuse", (int on) =>
        {
            hub.Refusing = on != 0;
            return Results.Text(hub.Count.ToString());
        });
        app.MapPost("/_game/stall", (int on) =>
        {
            hub.SetStalled(on != 0);
            return Results.Text(hub.Count.ToString());
        });
        app.MapPost("/_game/malformed", (string? kind, int? id) =>
        {
            if (kind is not ("body" or "compressed" or "short"))
            {
                return Results.BadRequest("kind must be body, short or compressed");
            }
            if (kind != "short" && id is not (>= 0 and <= ushort.MaxValue))
            {
                return Results.BadRequest($"kind={kind} needs id=N, the message id (0..{ushort.MaxValue}) the bad frame carries");
            }
            foreach (var c in hub.Connections)
            {
                c.SendFrame(MalformedFrame(kind, (ushort)id.GetValueOrDefault()));
            }
            return Results.Text(hub.Count.ToString());
        });
        foreach (var (name, answer) in handlers.Queries)
        {
            app.MapGet("/_game/" + name, (HttpRequest request) =>
                Results.Json(answer(hub, key => request.Query.TryGetValue(key, out var v) ? v.ToString() : null)));
        }
        foreach (var (name, handler) in handlers.Switches)
        {
            app.MapPost("/_game/" + name, (HttpRequest request) =>
            {
                try
                {
                    return Results.Text(handler(hub, key => request.Query.TryGetValue(key, out var v) ? v.ToString() : null).ToString());
                }
                catch (ArgumentException e)
                {
                    return Results.BadRequest(e.Message);
                }
            });
        }
    }

    private static byte[] MalformedFrame(string kind, ushort msgId) => kind switch
    {
        // A length-delimited field that claims more bytes than the body holds.
        "body" => GameFrame.Build(msgId, [0x1A, 0x7F, 0x41]),
        // Declares 100 inflated bytes, then bytes that are not a DEFLATE stream.
        "compressed" => GameFrame.Build(msgId, [100, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF]),
        // Three bytes: a sequence number and no whole message id.
        _ => [0, 0, 0x2A],
    };
}
