using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Lists;

/// <summary>
/// One frame of a loop list scrolled by a fixed step (bouncing at the ends): a list of 100,000 items against
/// the same list of 100, each on its own headless host with the event system and the UI renderer. The cost of
/// a frame must not grow with the item count, and a steady scrolling frame allocates nothing. At the end each
/// run prints how many item views its list made.
/// </summary>
[MemoryDiagnoser]
public class LoopListScrollBenchmarks
{
    private const float STEP = 7f;

    private BenchLoopList? _bench;
    private float _direction = 1;

    [GlobalSetup(Target = nameof(Scroll100Items))]
    public void Setup100() => Setup(100);

    [GlobalSetup(Target = nameof(Scroll100000Items))]
    public void Setup100000() => Setup(100_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        var control = _bench!.Control;
        Console.WriteLine($"// {control.ItemCount} items: {control.CreatedViewCount} item views made, at most {Math.Ceiling(500 / 100f) + 1} partly visible");
        _bench.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Scroll100Items() => ScrollFrame();

    [Benchmark]
    public int Scroll100000Items() => ScrollFrame();

    private int ScrollFrame()
    {
        var control = _bench!.Control;
        var content = control.Content!;
        var y = content.AnchoredPosition.Y + STEP * _direction;
        var end = content.Size.Y - 500;
        if (y <= 0 || y >= end)
        {
            _direction = -_direction;
            y = Math.Clamp(y, 0, end);
        }
        content.AnchoredPosition = new Vector2(0, y);
        _bench.Host.Step(BenchLoopList.DT);
        return control.ShownItems[0].Index;
    }

    private void Setup(int count)
    {
        _bench = new BenchLoopList(count);
        // Warm up: every view made, every pool and list at its size, and the content through both ends.
        for (var i = 0; i < 2000; i++)
        {
            ScrollFrame();
        }
    }
}
