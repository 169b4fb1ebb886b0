namespace Engine.Net.WebSockets;

/// <summary>An event produced on a network task, waiting to be delivered on the main thread.</summary>
internal readonly record struct WebSocketEvent(WebSocketEventKind Kind, byte[]? Data = null, string? Text = null);
