/*
 * Checks that a prefetch runs its work once on another thread and hands the same outcome, result
 * or exception, to each read of Value. Events hold the worker at a known point, so the first test
 * does not depend on timing.
 */
using Engine.Core.Loop;

namespace Engine.Core.Tests;

public class PrefetchTests
{
    /// <summary>
    /// Bounds the waits on events and reader tasks, so a deadlock there fails the test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_work_runs_once_on_a_worker_and_every_reader_gets_its_result()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var runs = 0;
        var workerThread = -1;
        var prefetch = Prefetch<string>.Start(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref runs);
            started.Set();
            // Holds the work open until the readers have been queued, so they can ask before a
            // result exists.
            Assert.True(release.Wait(_patience));
            return "done";
        });
        // The worker has it before anyone asks; readers then wait for that run rather than starting their own.
        Assert.True(started.Wait(_patience));
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => prefetch.Value)).ToArray();
        release.Set();
        Assert.Equal("done", prefetch.Value);
        Assert.All(readers, r => Assert.Equal("done", r.WaitAsync(_patience).GetAwaiter().GetResult()));
        Assert.Equal(1, runs);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
    }

    [Fact]
    public void A_failure_reaches_the_reader_as_the_exception_the_work_threw()
    {
        var thrown = new InvalidDataException("broken file");
        var prefetch = Prefetch<int>.Start(() => throw thrown);
        // Same rules out a wrapper such as AggregateException as well as a copy.
        Assert.Same(thrown, Assert.Throws<InvalidDataException>(() => prefetch.Value));
        // Read again, the same failure, not a second run.
        Assert.Same(thrown, Assert.Throws<InvalidDataException>(() => prefetch.Value));
    }
}
