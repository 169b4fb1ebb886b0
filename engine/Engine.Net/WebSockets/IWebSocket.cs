using System.Net.WebSockets;

namespace Engine.Net.WebSockets;

/// <summary>
/// One WebSocket connection as the game sees it: connect, send binary messages, close, and four
/// events delivered on the main thread. Every event passes the socket that raised it, so an owner
/// that replaces its socket can tell stale events apart.
/// </summary>
public interface IWebSocket
{
    /// <summary>The handshake completed.</summary>
    event Action<IWebSocket>? Opened;

    /// <summary>The connection ended; always the last event, also after a failed connect.</summary>
    event Action<IWebSocket>? Closed;

    /// <summary>One whole binary message; the array belongs to the receiver.</summary>
    event Action<IWebSocket, byte[]>? MessageReceived;

    /// <summary>The connection failed or was lost; a <see cref="Closed"/> event follows.</summary>
    event Action<IWebSocket, string>? Error;

    /// <summary>The close status the peer sent, once <see cref="Closed"/> followed a close from the peer; null otherwise.</summary>
    WebSocketCloseStatus? PeerCloseStatus => null;

    /// <summary>The reason text the peer sent with its close; null otherwise.</summary>
    string? PeerCloseReason => null;

    /// <summary>Starts connecting; the outcome arrives as an event.</summary>
    void Connect();

    /// <summary>Queues one binary message and returns at once.</summary>
    void Send(byte[] data);

    /// <summary>Starts a normal close after the queued messages; a <see cref="Closed"/> event follows.</summary>
    void Close();
}
