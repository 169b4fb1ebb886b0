namespace Engine.Core.Loop;

/// <summary>
/// Reads the outcome of a task that has already finished, as frame-stepped code does once its poll saw the work
/// done. Blocking reads of tasks are banned in product code; this one cannot block, and says so when misused.
/// </summary>
public static class FinishedTask
{
    /// <summary>The task's result; its exception is rethrown as it was thrown. Throws if the task has not finished.</summary>
    public static T Result<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task has not finished; poll IsCompleted (or await it) first.");
        }
#pragma warning disable RS0030 // The task has finished, so GetResult returns (or rethrows) at once.
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
