using Engine.Net.WebSockets;

namespace Benchmarks.Net;

/// <summary>
/// A socket that is open at once, takes sent frames without a network and lets the benchmark
/// raise message events, so only the channel's own work is measured.
/// </summary>
public sealed class LoopbackSocket : IWebSocket
{
    public event Action<IWebSocket>? Opened;

    public event Action<IWebSocket>? Closed;

    public event Action<IWebSocket, byte[]>? MessageReceived;

    public event Action<IWebSocket, string>? Error;

    public byte[]? LastSent { get; private set; }

    public void Connect() => Opened?.Invoke(this);

    public void Send(byte[] data) => LastSent = data;

    public void Close()
    {
        Closed?.Invoke(this);
        Error?.Invoke(this, "closed");
    }

    public void Receive(byte[] frame) => MessageReceived?.Invoke(this, frame);
}
