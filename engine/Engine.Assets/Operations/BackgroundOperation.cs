using Engine.Assets.Download;
using Engine.Assets.Package;

namespace Engine.Assets.Operations;

/// <summary>
/// An operation whose work runs on a worker task; the update step notices the end and applies the
/// result on the main thread. An <see cref="InvalidDataException"/>, I/O, HTTP or time-out failure of the
/// work ends the operation failed with the exception's message. The work's cancellation source is released when
/// the operation ends (once the work has ended too).
/// </summary>
public abstract class BackgroundOperation : AsyncOperationBase, IDisposable
{
    private readonly CancellableWork _worker = new();

    /// <summary>What the failure of a failed operation calls for.</summary>
    public FailureKind FailureKind { get; private set; }

    /// <summary>The worker part; must not touch main-thread state.</summary>
    protected abstract Task WorkAsync(CancellationToken cancellation);

    /// <summary>Main-thread part after the work succeeded; call <see cref="AsyncOperationBase.Finish"/> here.</summary>
    protected virtual void OnWorkDone()
    {
    }

    /// <summary>
    /// Cancels the work if it still runs and releases its cancellation source once the work has ended; the
    /// operation's own end does the release.
    /// </summary>
    public void Dispose()
    {
        _worker.Cancel();
        _worker.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void OnStart() => _worker.Start(WorkAsync);

    protected override void OnUpdate()
    {
        if (_worker.Task is not { IsCompleted: true } work)
        {
            return;
        }
        if (work.Exception?.GetBaseException() is { } e)
        {
            FailureKind = KindOf(e);
            Finish(false, Describe(e));
            return;
        }
        if (work.IsCanceled)
        {
            Finish(false, "Operation aborted.");
            return;
        }
        OnWorkDone();
        if (!IsDone)
        {
            Finish(true);
        }
    }

    protected override void OnWaitStep()
    {
        if (_worker.Task is { IsCompleted: false } work)
        {
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne(50);
        }
    }

    protected override void OnAbort() => _worker.Cancel();

    protected override void OnDone() => _worker.Dispose();

    private static FailureKind KindOf(Exception e) => e switch
    {
        InvalidDataException => FailureKind.Integrity,
        CacheWriteException or UnauthorizedAccessException => FailureKind.Storage,
        _ => FailureKind.Network,
    };

    private static string Describe(Exception e) => e switch
    {
        HttpRequestException or IOException or TimeoutException or InvalidDataException or UnauthorizedAccessException => e.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    };
}
