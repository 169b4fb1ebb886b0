/*
 * Measures the channel's send overhead over serializing and copying the same chat messages. The
 * messages are created once in Setup, so only encoding and framing are timed. The loopback socket
 * just remembers the last frame, so no network cost is included.
 */
using BenchmarkDotNet.Attributes;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace Benchmarks.Net;

/// <summary>Send path (queue, serialize into the encode buffer, frame) against bare serialize and copy.</summary>
[MemoryDiagnoser]
public class SendBenchmarks
{
    private readonly ChatNotice[] _messages = new ChatNotice[Frames.BATCH];
    private readonly byte[] _buffer = new byte[WebSocketChannel.MSG_BODY_MAX_SIZE];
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
    public byte[]? BareSerializeAndCopy()
    {
        foreach (var message in _messages)
        {
            // The span passed to WriteTo must match the serialized size exactly, so the size is
            // computed first.
            var size = message.CalculateSize();
            message.WriteTo(_buffer.AsSpan(0, size));
            // Four extra bytes leave room for a header, which the baseline leaves at zero.
            _last = new byte[size + 4];
            _buffer.AsSpan(0, size).CopyTo(_last.AsSpan(4));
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
