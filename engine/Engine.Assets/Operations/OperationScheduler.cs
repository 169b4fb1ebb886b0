using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets.Operations;

/// <summary>
/// Steps started operations once per frame, spending at most <see cref="TimeSliceMilliseconds"/> of
/// main-thread time per frame; operations not reached in a frame go first in the next one. Operations started
/// during the step (by an update or a completion callback) get their first update in the same frame while the
/// slice lasts, so a chain of operations that can go on takes its steps in one frame, not one per frame.
/// </summary>
public sealed class OperationScheduler : IFrameSystem
{
    // Rounds of operations started within one frame; a chain that keeps starting operations that end at once
    // (a retry of an instant failure) goes on in the next frame instead of holding this one.
    private const int MAX_ROUNDS_PER_FRAME = 16;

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
            if (stepped > 0 && SliceSpent(sliceStart))
            {
                IsBusy = true;
                break;
            }
            StepOne(_running[(first + stepped) % count]);
            stepped++;
        }
        // Resume after the last operation stepped, so a busy frame never starves the tail.
        var resumeAt = _running[(first + stepped) % count];
        EndFinished();
        StepStartedMeanwhile(sliceStart);
        var index = _running.IndexOf(resumeAt);
        _cursor = index < 0 ? 0 : index;
    }

    /// <summary>Gives the operations started during this step their first update now, round after round, while the slice lasts.</summary>
    private void StepStartedMeanwhile(double sliceStart)
    {
        for (var round = 0; round < MAX_ROUNDS_PER_FRAME && _started.Count > 0; round++)
        {
            if (IsBusy || SliceSpent(sliceStart))
            {
                // They go with the others in the next frame.
                IsBusy = true;
                return;
            }
            var fresh = _started.ToArray();
            _started.Clear();
            _running.AddRange(fresh);
            foreach (var op in fresh)
            {
                StepOne(op);
            }
            EndFinished();
        }
    }

    private bool SliceSpent(double sliceStart) => TimeSliceMilliseconds > 0 && (SliceClock.Now - sliceStart) * 1000 >= TimeSliceMilliseconds;

    private static void StepOne(AsyncOperationBase op)
    {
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

    /// <summary>Drops the operations that are done from the running list and raises their completions.</summary>
    private void EndFinished()
    {
        foreach (var op in _running)
        {
            if (op.IsDone)
            {
                _finished.Add(op);
            }
        }
        _running.RemoveAll(static op => op.IsDone);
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
