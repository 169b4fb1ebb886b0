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
    private WebSocketChannel _channel = null!;
    private LoopbackSocket _socket = null!;
    private byte[]? _last;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Frames.BATCH; i++)
        {
            _messages[i] = Frames.Chat(i);
        }
        _channel = new WebSocketChannel("ws://127.0.0.1:1/ws", new MsgDecoder(), _ => _socket = new LoopbackSocket());
        _channel.Connect();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames.BATCH)]
    public byte[]? BareSerializeAndCopy()
    {
        foreach (var message in _messages)
        {
            var size = message.CalculateSize();
            message.WriteTo(_buffer.AsSpan(0, size));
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
            _channel.SendPackage((ushort)MsgId.ChatReq, message);
        }
        _channel.Update();
        return _socket.LastSent;
    }
}
