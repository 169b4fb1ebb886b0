using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace Benchmarks.Net;

/// <summary>
/// Send path (queue, frame, serialize) against the least a frame costs (baseline): a frame array of the body's size
/// plus the 4-byte header, the header written and the body serialized straight behind it, one write of each byte.
/// Goal: baseline time / send time of at least 0.9.
/// </summary>
[MemoryDiagnoser]
public class SendBenchmarks
{
    // Typed as the channel takes them: a sender hands it any message, so neither side gets calls bound to one class.
    private readonly IMessage[] _messages = new IMessage[Frames.BATCH];
    private LoopbackChannel _loopback = null!;
    private byte[]? _last;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Frames.BATCH; i++)
        {
            _messages[i] = Frames.Chat(i);
        }
        _loopback = new LoopbackChannel(new MsgDecoder());
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames.BATCH)]
    public byte[]? BareFrame()
    {
        ushort sequence = 0;
        foreach (var message in _messages)
        {
            var size = message.CalculateSize();
            _last = new byte[size + WebSocketChannel.HEADER_BYTE_SIZE];
            BinaryPrimitives.WriteUInt32LittleEndian(_last, ++sequence | ((uint)MsgId.ChatReq << 16));
            message.WriteTo(_last.AsSpan(WebSocketChannel.HEADER_BYTE_SIZE, size));
        }
        return _last;
    }

    [Benchmark(OperationsPerInvoke = Frames.BATCH)]
    public byte[]? ChannelSend()
    {
        foreach (var message in _messages)
        {
            _loopback.Channel.SendPackage((ushort)MsgId.ChatReq, message);
        }
        // One update follows the whole batch, so its cost is spread over all the queued messages.
        _loopback.Channel.Update();
        return _loopback.Socket.LastSent;
    }
}
