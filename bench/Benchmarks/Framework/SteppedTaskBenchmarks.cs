/*
 * Compares the host's coroutine stepping with direct MoveNext calls. Setup fills a plain array and
 * starts as many coroutines from the same iterator methods; the iterators on both sides add to one
 * shared step counter.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;

namespace Benchmarks.Framework;

/// <summary>
/// A whole host frame with 1,000 running stepped tasks against calling MoveNext on 1,000 plain
/// iterators; optionally half the tasks wait short scaled waits instead of single frames.
/// </summary>
[MemoryDiagnoser]
public class SteppedTaskBenchmarks
{
    private const int TASKS = 1000;
    private readonly IEnumerator[] _plain = new IEnumerator[TASKS];
    /// <summary>
    /// One wait object is yielded by all the timed tasks, so their yields allocate nothing.
    /// </summary>
    private readonly WaitForSeconds _shortWait = new(0.05f);
    private GameHost _host = null!;
    private long _steps;

    [Params(false, true)]
    public bool WithTimedWaits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        SingletonHost.Initialize();
        for (var i = 0; i < TASKS; i++)
        {
            _plain[i] = CoWaitFrames();
            // With timed waits on, even indexes wait by time and odd ones by frame, 500 of each.
            // The plain array stays frame-only, so the baseline does the same work under both
            // parameter values.
            SingletonHost.StartCoroutine(WithTimedWaits && i % 2 == 0 ? CoWaitSeconds() : CoWaitFrames());
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public long PlainMoveNext()
    {
        foreach (var iterator in _plain)
        {
            iterator.MoveNext();
        }
        return _steps;
    }

    [Benchmark]
    public long FrameWithTasks()
    {
        _host.Step();
        return _steps;
    }

    private IEnumerator CoWaitFrames()
    {
        // Never ends, so the number of running tasks stays constant while measuring.
        while (true)
        {
            _steps++;
            yield return null;
        }
    }

    private IEnumerator CoWaitSeconds()
    {
        while (true)
        {
            _steps++;
            yield return _shortWait;
        }
    }
}
