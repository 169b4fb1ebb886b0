using Game.BaseSystem.Net;

namespace Benchmarks.Net;

/// <summary>A connected channel over a <see cref="LoopbackSocket"/>, shared by the network benchmarks.</summary>
public sealed class LoopbackChannel
{
    public LoopbackChannel(MsgDecoder decoder)
    {
        Channel = new WebSocketChannel("ws://127.0.0.1:1/ws", decoder, _ => Socket = new LoopbackSocket());
        Channel.Connect();
    }

    public WebSocketChannel Channel { get; }

    public LoopbackSocket Socket { get; private set; } = null!;

    /// <summary>Raises every frame as a received message, then lets one channel update dispatch them.</summary>
    public void ReceiveAll(byte[][] frames)
    {
        foreach (var frame in frames)
        {
            Socket.Receive(frame);
        }
        Channel.Update();
    }
}
