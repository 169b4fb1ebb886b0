/*
 * Measures the channel's overhead over plain parsing for small uncompressed chat messages. Setup
 * frames one batch and registers a handler that stores each parsed message in _last, the same
 * field the baseline writes. ReceiveAll raises all frames before a single channel update
 * dispatches them.
 */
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
    private LoopbackChannel _loopback = null!;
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
        _loopback = new LoopbackChannel(decoder);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames.BATCH)]
    public IMessage? BareParse()
    {
        foreach (var frame in _frames)
        {
            // Parsing starts at offset 4 to skip the header, which the baseline neither reads nor
            // checks.
            _last = ChatNotice.Parser.ParseFrom(frame, 4, frame.Length - 4);
        }
        return _last;
    }

    [Benchmark(OperationsPerInvoke = Frames.BATCH)]
    public IMessage? ChannelReceive()
    {
        _loopback.ReceiveAll(_frames);
        return _last;
    }
}
