namespace Engine.Core.Loop;

/// <summary>
/// Work started on a worker thread ahead of the moment its result is needed (start-up work that can run while
/// the window opens). <see cref="Value"/> joins it: it waits while a worker runs it, runs it on the caller when
/// no worker has picked it up yet, and rethrows its exception, the same object a direct call would have thrown.
/// The work must not touch main-thread state.
/// </summary>
public sealed class Prefetch<T>
{
    private readonly Lazy<T> _value;

    private Prefetch(Func<T> work) => _value = new Lazy<T>(work, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The work's result; see the class summary.</summary>
    public T Value => _value.Value;

    /// <summary>Queues <paramref name="work"/> on the thread pool and returns at once.</summary>
    public static Prefetch<T> Start(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var prefetch = new Prefetch<T>(work);
        ThreadPool.UnsafeQueueUserWorkItem(static p => p.Warm(), prefetch, preferLocal: false);
        return prefetch;
    }

    private void Warm()
    {
        try
        {
            _ = _value.Value;
        }
        catch (Exception)
        {
            // Kept by the lazy value and rethrown to whoever reads Value.
        }
    }
}
