namespace Engine.Assets;

/// <summary>
/// An operation whose work runs on a worker task; the update step notices the end and applies the
/// result on the main thread. An <see cref="InvalidDataException"/>, I/O, HTTP or time-out failure of the
/// work ends the operation failed with the exception's message.
/// </summary>
public abstract class BackgroundOperation : AsyncOperationBase
{
    private readonly CancellationTokenSource _cancel = new();
    private Task? _work;

    /// <summary>What the failure of a failed operation calls for.</summary>
    public FailureKind FailureKind { get; private set; }

    /// <summary>The worker part; must not touch main-thread state.</summary>
    protected abstract Task WorkAsync(CancellationToken cancellation);

    /// <summary>Main-thread part after the work succeeded; call <see cref="AsyncOperationBase.Finish"/> here.</summary>
    protected virtual void OnWorkDone()
    {
    }

    protected override void OnStart() => _work = Task.Run(() => WorkAsync(_cancel.Token));

    protected override void OnUpdate()
    {
        if (_work is not { IsCompleted: true } work)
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
        if (_work != null && !_work.IsCompleted)
        {
            ((IAsyncResult)_work).AsyncWaitHandle.WaitOne(50);
        }
    }

    protected override void OnAbort() => _cancel.Cancel();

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
