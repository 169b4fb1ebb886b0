using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets.Operations;

/// <summary>
/// Steps started operations once per frame, spending at most <see cref="TimeSliceMilliseconds"/> of
/// main-thread time per frame; operations not reached in a frame go first in the next one.
/// </summary>
public sealed class OperationScheduler : IFrameSystem
{
    private readonly List<AsyncOperationBase> _running = [];
    private readonly List<AsyncOperationBase> _started = [];
    private readonly List<AsyncOperationBase> _finished = [];
    private int _cursor;

    /// <summary>Main-thread milliseconds per frame; 0 or less means no limit.</summary>
    public long TimeSliceMilliseconds { get; set; }

    /// <summary>The clock the time slice is measured on (real time; tests put a manual clock here).</summary>
    public IClock SliceClock { get; set; } = new RealClock();

    public int RunningCount => _running.Count + _started.Count;

    /// <summary>True when the last frame ran out of time before every operation was stepped.</summary>
    public bool IsBusy { get; private set; }

    public void StartOperation(AsyncOperationBase operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.IsStarted)
        {
            return;
        }
        _started.Add(operation);
        operation.InternalStart();
    }

    public void Step()
    {
        _running.AddRange(_started);
        _started.Clear();
        IsBusy = false;
        var count = _running.Count;
        if (count == 0)
        {
            return;
        }
        var sliceStart = SliceClock.Now;
        var first = _cursor % count;
        var stepped = 0;
        while (stepped < count)
        {
            if (TimeSliceMilliseconds > 0 && stepped > 0 && (SliceClock.Now - sliceStart) * 1000 >= TimeSliceMilliseconds)
            {
                IsBusy = true;
                break;
            }
            var op = _running[(first + stepped) % count];
            stepped++;
            try
            {
                op.InternalUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{op.GetType().Name} failed: {e}");
                op.InternalAbort();
            }
        }
        // Resume after the last operation stepped, so a busy frame never starves the tail.
        var resumeAt = _running[(first + stepped) % count];
        foreach (var op in _running)
        {
            if (op.IsDone)
            {
                _finished.Add(op);
            }
        }
        _running.RemoveAll(static op => op.IsDone);
        var index = _running.IndexOf(resumeAt);
        _cursor = index < 0 ? 0 : index;
        foreach (var op in _finished)
        {
            try
            {
                op.InternalFinishCallbacks();
            }
            catch (Exception e)
            {
                Log.Error($"Completion callback of {op.GetType().Name} failed: {e}");
            }
        }
        _finished.Clear();
    }

    /// <summary>Abandons every running operation (manager shut-down).</summary>
    public void AbortAll()
    {
        foreach (var op in _running.Concat(_started).ToArray())
        {
            op.InternalAbort();
        }
        _running.Clear();
        _started.Clear();
        _cursor = 0;
    }
}
