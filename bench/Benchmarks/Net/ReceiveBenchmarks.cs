using BenchmarkDotNet.Attributes;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace Benchmarks.Net;

/// <summary>Receive path (queue, header, registry, one handler) against bare parsing of the same bodies.</summary>
[MemoryDiagnoser]
public class ReceiveBenchmarks
{
    private readonly byte[][] _frames = new byte[Frames.BATCH][];
    private WebSocketChannel _channel = null!;
    private LoopbackSocket _socket = null!;
    private IMessage? _last;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Frames.BATCH; i++)
        {
            _frames[i] = Frames.Frame((ushort)MsgId.ChatNotice, Frames.Chat(i).ToByteArray());
        }
        var decoder = new MsgDecoder();
        decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, m => _last = m));
        _channel = new WebSocketChannel("ws://127.0.0.1:1/ws", decoder, _ => _socket = new LoopbackSocket());
        _channel.Connect();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames.BATCH)]
    public IMessage? BareParse()
    {
        foreach (var frame in _frames)
        {
            _last = ChatNotice.Parser.ParseFrom(frame, 4, frame.Length - 4);
        }
        return _last;
    }

    [Benchmark(OperationsPerInvoke = Frames.BATCH)]
    public IMessage? ChannelReceive()
    {
        foreach (var frame in _frames)
        {
            _socket.Receive(frame);
        }
        _channel.Update();
        return _last;
    }
}
