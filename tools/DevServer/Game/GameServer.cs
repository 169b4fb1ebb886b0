using Sample.Protocol;

namespace DevServer.Game;

/// <summary>
/// Game mode: the WebSocket endpoint /ws speaking the game frame format, and test switches on
/// loopback HTTP (all POST, answering the number of connections affected as plain text):
/// <list type="bullet">
/// <item>/_game/close-all?mode=normal|abort: close every connection (close handshake) or drop it.</item>
/// <item>/_game/refuse?on=1|0: answer new WebSocket requests with 503 while on.</item>
/// <item>/_game/malformed?kind=body|short|compressed: send every connection one bad frame.</item>
/// <item>/_game/flood?n=N: send every connection N chat notices with consecutive indices (made as they are sent).</item>
/// <item>/_game/stall?on=1|0: stop reading each connection after its next frame (pings go unanswered).</item>
/// <item>/_game/red-dot?type=N: show red-dot kind N on every connection.</item>
/// </list>
/// GET /_game/status answers JSON: live connections, client frames with a wrong sequence number
/// (the first is 1, then consecutive, 65535 followed by 0), and connections dropped for falling behind.
/// Frames leave each connection numbered in the order they are sent; a connection whose send queue passes
/// <see cref="GameConnection.MAX_QUEUED_FRAMES"/> frames or <see cref="GameConnection.MAX_QUEUED_BYTES"/> bytes
/// (a client that stopped reading) is dropped. GET /_game/chat answers the latest chat lines the server
/// relayed ("sender: text"), oldest first, as a JSON array.
/// </summary>
public static class GameServer
{
    private const int MAX_FLOOD = 1_000_000;

    public static void Map(WebApplication app, DevServerOptions options)
    {
        var hub = new GameHub();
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
        app.MapGet("/_game/chat", () => Results.Json(hub.RecentChat));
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
        app.MapPost("/_game/malformed", (string? kind) =>
        {
            var build = MalformedFrame(kind ?? "body");
            if (build == null)
            {
                return Results.BadRequest("kind must be body, short or compressed");
            }
            foreach (var c in hub.Connections)
            {
                c.SendFrame(build());
            }
            return Results.Text(hub.Count.ToString());
        });
        app.MapPost("/_game/red-dot", (int type) => type is > 0 and <= RedDots.MAX_TYPE
            ? Results.Text(RedDots.Add(hub, type).ToString())
            : Results.BadRequest($"type must be 1..{RedDots.MAX_TYPE}"));
        app.MapPost("/_game/flood", (int n) =>
        {
            if (n < 0 || n > MAX_FLOOD)
            {
                return Results.BadRequest($"n must be 0..{MAX_FLOOD}");
            }
            foreach (var c in hub.Connections)
            {
                c.SendFlood(n);
            }
            return Results.Text(hub.Count.ToString());
        });
    }

    private static Func<byte[]>? MalformedFrame(string kind) => kind switch
    {
        // A length-delimited field that claims more bytes than the body holds.
        "body" => () => GameFrame.Build((ushort)MsgId.ChatNotice, [0x1A, 0x7F, 0x41]),
        // Three bytes: a sequence number and no whole message id.
        "short" => () => [0, 0, 0x2A],
        // Declares 100 inflated bytes, then bytes that are not a DEFLATE stream.
        "compressed" => () => GameFrame.Build((ushort)MsgId.RankListResp, [100, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF]),
        _ => null,
    };
}
