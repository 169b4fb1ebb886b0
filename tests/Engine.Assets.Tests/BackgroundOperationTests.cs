/*
 * Checks when a background operation disposes the cancellation source whose token it hands to its
 * worker. A gated operation publishes its token on starting and then blocks, so a test can end the
 * operation before or after the work and probe the token at each point. The manager starts the
 * operations and the host is stepped by hand until the awaited state is reached. The manager must
 * be initialised on the host before an operation is started.
 */
using Engine.Assets.Operations;
using Engine.Core.Loop;
using TestSupport;

namespace Engine.Assets.Tests;

/// <summary>
/// The cancellation source of an operation's worker: usable for as long as the work runs, released once both the
/// operation and the work are over.
/// </summary>
public sealed class BackgroundOperationTests : IDisposable
{
    private readonly GameHost _host = new(clock: new ManualClock());

    public BackgroundOperationTests() => AssetPackageManager.Initialize(_host);

    public void Dispose()
    {
        AssetPackageManager.Destroy();
        _host.Dispose();
    }

    /// <summary>Work that waits for its gate, deaf to its token until then, as a transfer in flight is.</summary>
    private sealed class GatedOperation(bool fails) : BackgroundOperation
    {
        /// <summary>
        /// Asynchronous continuations keep the worker from resuming inside the test's own SetResult
        /// call.
        /// </summary>
        public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<CancellationToken> Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task WorkAsync(CancellationToken cancellation)
        {
            // Publishing the token tells the test that the work is running, and lets it probe the
            // source from outside.
            Started.SetResult(cancellation);
            await Gate.Task.ConfigureAwait(false);
            // Cancellation is noticed here at the earliest, after the gate opens, so the work can
            // outlive its operation.
            cancellation.ThrowIfCancellationRequested();
            if (fails)
            {
                throw new IOException("disk gone");
            }
        }
    }

    /// <summary>
    /// Reading WaitHandle throws ObjectDisposedException once the source is disposed, whereas
    /// IsCancellationRequested would still answer; that makes it a usable probe.
    /// </summary>
    private static bool Released(CancellationToken token)
    {
        try
        {
            _ = token.WaitHandle;
            return false;
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    private CancellationToken StartAndWait(GatedOperation op)
    {
        AssetPackageManager.StartOperation(op);
        _host.StepUntilOrFail(() => op.Started.Task.IsCompleted, "the work to start");
        return op.Started.Task.Result;
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "disk gone")]
    public void The_source_is_released_when_the_operation_ends(bool fails, string error)
    {
        var op = new GatedOperation(fails);
        var token = StartAndWait(op);
        Assert.False(Released(token));

        op.Gate.SetResult();
        _host.StepUntilOrFail(() => op.IsDone, "the operation to end");

        Assert.Equal(error, op.Error);
        Assert.True(Released(token));
    }

    [Theory]
    [InlineData("disposed")]
    [InlineData("aborted by the manager")]
    public void Ended_while_the_work_runs_the_source_outlives_the_work(string how)
    {
        var op = new GatedOperation(fails: false);
        var token = StartAndWait(op);
        if (how == "disposed")
        {
            op.Dispose();
        }
        else
        {
            AssetPackageManager.Destroy();
        }

        // Cancelled but not released: the worker still holds the token and will use it after the
        // gate opens.
        Assert.True(token.IsCancellationRequested);
        Assert.False(Released(token));

        op.Gate.SetResult();
        // After Destroy the error is expected without further stepping; the disposed operation is
        // stepped until it reports done.
        if (how == "disposed")
        {
            _host.StepUntilOrFail(() => op.IsDone, "the operation to end");
        }
        Assert.Equal("Operation aborted.", op.Error);
        // The release follows the end of the worker, which runs on its own schedule, so it is
        // awaited and not asserted at once.
        _host.StepUntilOrFail(() => Released(token), "the source to be released after the work");
    }
}
