using BenchmarkDotNet.Attributes;
using Engine.Assets.Services;

namespace Benchmarks.Assets;

/// <summary>
/// Unscrambling a 64 MiB XOR-stream bundle through the stream with the loader's 1 KiB reads, against reading the same
/// file through the same stream with key 0, which leaves the bytes as they are (baseline: the same open, mapping and
/// reads, without the unscrambling). Goal: throughput ratio (baseline time / stream time) of at least 0.95.
/// A plain buffered file-stream read with the same reads is shown for reference.
/// </summary>
[MemoryDiagnoser]
public class XorStreamBenchmark
{
    private const int SIZE = 64 * 1024 * 1024;
    private const int READ = 1024;
    private string _path = "";
    private byte[] _target = [];

    [GlobalSetup]
    public void Setup()
    {
        var source = new byte[SIZE];
        new Random(3).NextBytes(source);
        _target = new byte[SIZE];
        _path = Path.Combine(Path.GetTempPath(), $"xorbench-{Environment.ProcessId}.bundle");
        File.WriteAllBytes(_path, source);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Baseline = true)]
    public int SameStreamWithoutUnscrambling() => ReadThrough(0);

    [Benchmark]
    public int XorStream() => ReadThrough(BundleScrambling.DEFAULT_XOR_KEY);

    [Benchmark]
    public int PlainFileStream()
    {
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        return ReadAll(stream);
    }

    private int ReadThrough(byte key)
    {
        using var stream = new XorFileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, key);
        return ReadAll(stream);
    }

    private int ReadAll(Stream stream)
    {
        var pos = 0;
        int read;
        while (pos < SIZE && (read = stream.Read(_target, pos, Math.Min(READ, SIZE - pos))) > 0)
        {
            pos += read;
        }
        return pos;
    }
}
