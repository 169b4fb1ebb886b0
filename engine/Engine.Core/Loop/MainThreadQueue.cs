using System.Collections.Concurrent;
using Engine.Core.Diagnostics;

namespace Engine.Core.Loop;

/// <summary>
/// Work posted from background threads, run on the main thread when the host drains the queue
/// once per frame. Work posted while draining runs in the next frame, so a frame always ends.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    /// <summary>Runs what was queued before the call; returns how many items ran.</summary>
    public int Drain()
    {
        var pending = _queue.Count;
        var ran = 0;
        while (ran < pending && _queue.TryDequeue(out var work))
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread work failed: {e}");
            }
        }
        return ran;
    }
}
