/*
 * Compares the event bus with bare delegate calls for the same ten handlers and one reused
 * message. Setup creates the host, initializes the bus and registers each delegate that the
 * baseline also calls by index.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;
using Engine.Framework.Events;

namespace Benchmarks.Framework;

/// <summary>One bus send to ten listeners against invoking the same ten delegates directly.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int LISTENERS = 10;
    private readonly Action<IEventMessage>[] _delegates = new Action<IEventMessage>[LISTENERS];
    private readonly Ping _message = new();
    private GameHost _host = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        EventBus.Initialize();
        for (var i = 0; i < LISTENERS; i++)
        {
            // Each pass makes a new delegate object, yet all ten compare equal because target and
            // method are the same.
            _delegates[i] = OnPing;
            EventBus.AddListener<Ping>(_delegates[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int DelegateInvoke()
    {
        for (var i = LISTENERS - 1; i >= 0; i--)
        {
            _delegates[i](_message);
        }
        return _received;
    }

    [Benchmark]
    public int SendMessage()
    {
        EventBus.SendMessage(_message);
        return _received;
    }

    /// <summary>
    /// The count is never reset, so returned values keep growing across invocations.
    /// </summary>
    private void OnPing(IEventMessage message) => _received++;

    private sealed class Ping : IEventMessage;
}
