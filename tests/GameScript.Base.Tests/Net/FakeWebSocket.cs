using System.Net.WebSockets;
using Engine.Net.WebSockets;

namespace GameScript.Base.Tests.Net;

/// <summary>
/// A socket whose events the test raises by hand, for channel behaviour that depends on event
/// order (stale sockets, events after dispose); the real client is covered against real servers.
/// </summary>
public sealed class FakeWebSocket : IWebSocket
{
    public event Action<IWebSocket>? Opened;

    public event Action<IWebSocket>? Closed;

    public event Action<IWebSocket, byte[]>? MessageReceived;

    public event Action<IWebSocket, string>? Error;

    public List<byte[]> Sent { get; } = [];

    public bool Connecting { get; private set; }

    public int CloseRequests { get; private set; }

    public void Connect() => Connecting = true;

    public void Send(byte[] data) => Sent.Add(data);

    public void Close() => CloseRequests++;

    public void RaiseOpen() => Opened?.Invoke(this);

    public WebSocketCloseStatus? PeerCloseStatus { get; private set; }

    public string? PeerCloseReason { get; private set; }

    public void RaiseClose() => Closed?.Invoke(this);

    /// <summary>The peer's close frame, then the close.</summary>
    public void RaisePeerClose(WebSocketCloseStatus status, string reason)
    {
        (PeerCloseStatus, PeerCloseReason) = (status, reason);
        RaiseClose();
    }

    public void RaiseError(string text) => Error?.Invoke(this, text);

    public void RaiseMessage(byte[] frame) => MessageReceived?.Invoke(this, frame);
}
