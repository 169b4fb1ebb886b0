using System.Net.WebSockets;

namespace DevServer.Game;

/// <summary>
/// An item of a connection's send queue: a frame (its sequence number is written when it is sent), a series of
/// messages made as they are sent, or, with neither, a close with its status.
/// </summary>
public readonly record struct GameOutgoing(byte[]? Frame, GameSeries? Series = null, WebSocketCloseStatus CloseStatus = WebSocketCloseStatus.Empty, string? CloseReason = null);
