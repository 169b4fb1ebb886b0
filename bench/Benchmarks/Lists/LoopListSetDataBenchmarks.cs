using BenchmarkDotNet.Attributes;

namespace Benchmarks.Lists;

/// <summary>
/// <c>SetData</c> again with a list of the same length (new data for the shown rows, no size changed) on a loop
/// list of 1,000,000 items against the same on a list of 100: its cost must not grow with the item count.
/// </summary>
[MemoryDiagnoser]
public class LoopListSetDataBenchmarks
{
    private BenchLoopList? _bench;

    [GlobalSetup(Target = nameof(SetData100Items))]
    public void Setup100() => _bench = new BenchLoopList(100);

    [GlobalSetup(Target = nameof(SetData1000000Items))]
    public void Setup1000000() => _bench = new BenchLoopList(1_000_000);

    [GlobalCleanup]
    public void Cleanup() => _bench!.Dispose();

    [Benchmark(Baseline = true)]
    public int SetData100Items() => SetData();

    [Benchmark]
    public int SetData1000000Items() => SetData();

    private int SetData()
    {
        _bench!.List.SetData(_bench.Items);
        return _bench.Control.ShownItems.Count;
    }
}
