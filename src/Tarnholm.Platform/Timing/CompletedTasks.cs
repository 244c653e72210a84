namespace Tarnholm.Platform.Timing;

/// <summary>
/// The outcome of a task a coroutine or a test has already waited out (by stepping frames until it completed).
/// Unlike <c>Result</c> these never block: a task still running is a fault in the caller and throws.
/// </summary>
public static class CompletedTasks
{
    /// <summary>The task's value; its own exception when it failed.</summary>
    public static T CompletedResult<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureCompleted(task);
#pragma warning disable RS0030 // The task has completed (checked above), so this takes its value without waiting.
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Throws the task's own exception when it failed.</summary>
    public static void CompletedResult(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureCompleted(task);
#pragma warning disable RS0030 // The task has completed (checked above), so this only rethrows its failure.
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    private static void EnsureCompleted(Task task)
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running; wait until it has completed before taking its outcome.");
        }
    }
}
