using System.Net.Security;

namespace Engine.Net.WebSockets;

/// <summary>Tunables of <see cref="WebSocketClient"/>; the defaults suit a game server on the internet.</summary>
public sealed record WebSocketClientSettings
{
    /// <summary>How often a ping is sent while the connection is idle. Zero turns keep-alive off.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How long a ping may stay unanswered before the connection counts as dead and is reported
    /// as an error. Without it a peer that vanished (no FIN, no RST) would hang the session silently.
    /// </summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest time the TCP connect, TLS and WebSocket handshake may take together.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a normal close waits for the peer's close frame before dropping the connection.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Largest incoming message accepted; a bigger one fails the connection instead of letting a
    /// hostile or broken peer make the client buffer without end.
    /// </summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>
    /// Most bytes of received messages waiting for the main thread. Past it the client stops reading the socket
    /// until a frame delivers them, so a fast or hostile peer meets TCP back-pressure instead of growing memory
    /// while the main thread is busy (a long frame, a load).
    /// </summary>
    public long MaxUndeliveredBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>
    /// Checks the server's TLS certificate in place of the platform's default check; null keeps the default.
    /// It receives the platform's verdict (policy errors) and must refuse anything it cannot prove valid.
    /// </summary>
    public RemoteCertificateValidationCallback? RemoteCertificateValidation { get; init; }
}
