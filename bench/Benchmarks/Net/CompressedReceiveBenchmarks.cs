/*
 * Measures what the channel adds on top of decompressing and parsing rank lists. Setup builds
 * identical compressed frames; the baseline unpacks them by hand, while the other benchmark pushes
 * them through a loopback channel whose handler stores the result in _last. Times and allocations
 * are reported per message because each invocation handles a whole batch.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;

namespace Benchmarks.Net;

/// <summary>Compressed receive path against bare inflate and parse of the same bodies.</summary>
[MemoryDiagnoser]
public class CompressedReceiveBenchmarks
{
    private readonly byte[][] _frames = new byte[Frames.BATCH][];
    /// <summary>
    /// Reused between frames, so the baseline allocates no output buffer; an inflated body has to
    /// fit in 65,536 bytes.
    /// </summary>
    private readonly byte[] _inflated = new byte[1 << 16];
    private LoopbackChannel _loopback = null!;
    private IMessage? _last;

    [Params(100)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Frames.BATCH; i++)
        {
            _frames[i] = Frames.Frame((ushort)MsgId.RankListResp, Frames.Compressed(Frames.RankList(Entries)));
        }
        var decoder = new MsgDecoder();
        decoder.RegisterMessageHandler(new CompressedMsgHandler<RankListResp>((int)MsgId.RankListResp, RankListResp.Parser, m => _last = m));
        _loopback = new LoopbackChannel(decoder);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames.BATCH)]
    public IMessage? BareInflateAndParse()
    {
        foreach (var frame in _frames)
        {
            // Bytes 0 to 3 are the frame header, 4 to 7 the uncompressed length, and deflate data
            // starts at 8.
            var count = BitConverter.ToInt32(frame, 4);
            using var source = new MemoryStream(frame, 8, frame.Length - 8, writable: false);
            using var inflater = new DeflateStream(source, CompressionMode.Decompress);
            var filled = 0;
            int read;
            // A single Read may return only part of the body, so reading continues until it
            // returns 0.
            while ((read = inflater.Read(_inflated, filled, _inflated.Length - filled)) > 0)
            {
                filled += read;
            }
            _last = RankListResp.Parser.ParseFrom(_inflated, 0, count);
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
