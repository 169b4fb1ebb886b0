using Engine.Core.Loop;

namespace Engine.Assets.Operations;

/// <summary>
/// An asynchronous operation stepped by <see cref="OperationScheduler"/>: once started, its start step
/// runs once and its update step every frame (within the per-frame time slice) until it is done.
/// </summary>
public abstract class AsyncOperationBase : IAsyncOperation
{
    private Action<AsyncOperationBase>? _completed;
    private bool _finished;

    public OperationStatus Status { get; protected set; }

    /// <summary>Error text of a failed operation; empty otherwise.</summary>
    public string Error { get; protected set; } = "";

    /// <summary>0..1 while running, 1 when done.</summary>
    public float Progress { get; protected set; }

    public bool IsDone => Status != OperationStatus.None;

    public bool IsStarted { get; private set; }

    /// <summary>Done and its completion has been raised.</summary>
    internal bool IsFinished => _finished;

    /// <summary>Called once when the operation ends; subscribing after the end calls at once.</summary>
    public event Action<AsyncOperationBase>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (IsDone && _finished)
            {
                value(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Runs once, when the scheduler starts the operation.</summary>
    protected abstract void OnStart();

    /// <summary>Runs every frame until <see cref="IsDone"/>.</summary>
    protected abstract void OnUpdate();

    /// <summary>Runs when the operation is abandoned before it is done (package destroyed, manager shut down).</summary>
    protected virtual void OnAbort()
    {
    }

    /// <summary>Runs once, when the operation becomes done (succeeded, failed or aborted): where it lets go of what it holds.</summary>
    protected virtual void OnDone()
    {
    }

    /// <summary>Marks the operation done; the scheduler then raises <see cref="Completed"/>.</summary>
    protected void Finish(bool succeeded, string error = "")
    {
        if (IsDone)
        {
            return;
        }
        Error = succeeded ? "" : error;
        Progress = 1f;
        Status = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
        OnDone();
    }

    internal void InternalStart()
    {
        if (IsStarted)
        {
            return;
        }
        IsStarted = true;
        OnStart();
    }

    internal void InternalUpdate()
    {
        if (!IsDone)
        {
            OnUpdate();
        }
    }

    /// <summary>Raises the completion once; returns false if it had already been raised.</summary>
    internal bool InternalFinishCallbacks()
    {
        if (_finished || !IsDone)
        {
            return false;
        }
        _finished = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
        return true;
    }

    internal void InternalAbort()
    {
        if (IsDone)
        {
            return;
        }
        OnAbort();
        Finish(false, "Operation aborted.");
    }

    /// <summary>Steps the operation on the calling thread until it is done; for synchronous loads.</summary>
    protected void RunToCompletion()
    {
        InternalStart();
        while (!IsDone)
        {
            OnUpdate();
            if (!IsDone)
            {
                OnWaitStep();
            }
        }
        InternalFinishCallbacks();
    }

    /// <summary>Makes progress on the calling thread without a frame; operations that can finish synchronously override it.</summary>
    protected virtual void OnWaitStep() => Thread.Yield();
}
