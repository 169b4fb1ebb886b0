using System.Net.WebSockets;

namespace DevServer.Game;

/// <summary>An item of a connection's send queue: a frame, or a close with its status.</summary>
public readonly record struct GameOutgoing(byte[]? Frame, WebSocketCloseStatus CloseStatus = WebSocketCloseStatus.Empty, string? CloseReason = null);
