/*
 * Measures what it costs to reach state through HostState and Time instead of a static field.
 * Setup makes the host first and then copies its Counter reference into the static field, so both
 * loops read one object.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;

namespace Benchmarks.Core;

/// <summary>Reading a host-owned state against reading the same object from a plain static field.</summary>
[MemoryDiagnoser]
public class HostStateBenchmarks
{
    /// <summary>
    /// Reported times cover all 100 reads, not one.
    /// </summary>
    private const int READS = 100;
    private static Counter? _static;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _static = HostState<Counter>.Value;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int StaticField()
    {
        var sum = 0;
        for (var i = 0; i < READS; i++)
        {
            sum += _static!.Value;
        }
        return sum;
    }

    [Benchmark]
    public int HostStateValue()
    {
        var sum = 0;
        for (var i = 0; i < READS; i++)
        {
            sum += HostState<Counter>.Value.Value;
        }
        return sum;
    }

    [Benchmark]
    public int TimeDeltaTime()
    {
        var sum = 0f;
        for (var i = 0; i < READS; i++)
        {
            sum += Time.DeltaTime;
        }
        // Returning the sum keeps the reads from being optimized away.
        return (int)sum;
    }

    private sealed class Counter
    {
        /// <summary>
        /// With 1 here, the two Counter loops each return 100.
        /// </summary>
        public int Value = 1;
    }
}
