namespace Engine.Assets.Operations;

/// <summary>
/// An operation's worker task with its cancellation source. The main thread cancels the work and disposes this
/// when the operation is done with it; the source goes once the work has ended too, so the work never meets a
/// disposed source.
/// </summary>
internal sealed class CancellableWork : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private bool _disposed;

    /// <summary>The worker task, once started.</summary>
    public Task? Task { get; private set; }

    /// <summary>Runs the work on the pool with this source's token; after <see cref="Dispose"/> the work does not run and the task is cancelled.</summary>
    public Task Start(Func<CancellationToken, Task> work)
    {
        if (_disposed)
        {
            return Task = Task.FromCanceled(new CancellationToken(canceled: true));
        }
        var token = _source.Token;
        return Task = Task.Run(() => work(token));
    }

    /// <summary>Asks the work to stop; nothing after <see cref="Dispose"/>.</summary>
    public void Cancel()
    {
        if (!_disposed)
        {
            _source.Cancel();
        }
    }

    /// <summary>Releases the source at once when no work runs, else as soon as the work ends.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (Task is { IsCompleted: false } work)
        {
            work.ContinueWith(static (_, source) => ((CancellationTokenSource)source!).Dispose(), _source,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }
        _source.Dispose();
    }
}
