using System.Net.WebSockets;

namespace DevServer.Game;

/// <summary>
/// An item of a connection's send queue: a frame (its sequence number is written when it is sent), a flood of
/// <see cref="Flood"/> chat notices made as they are sent, or, with neither, a close with its status.
/// </summary>
public readonly record struct GameOutgoing(byte[]? Frame, int Flood = 0, WebSocketCloseStatus CloseStatus = WebSocketCloseStatus.Empty, string? CloseReason = null);
