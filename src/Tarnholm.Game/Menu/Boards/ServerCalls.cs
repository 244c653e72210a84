using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>A call to the server whose answer is handled on the game thread, by a component still there to take it.</summary>
internal static class ServerCalls
{
    public static void Then<T>(this Component owner, Func<Task<T>> call, Action<Task<T>> answered)
    {
        var mainThread = owner.World.MainThread;
        Task<T> task;
        try
        {
            task = call();
        }
        catch (Exception ex)
        {
            task = Task.FromException<T>(ex);
        }

        task.ContinueWith(
            t => mainThread.Post(_ =>
            {
                if (owner.IsAlive) answered(t);
            }, null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Whether a call failed for want of an answer (the server may still have done what it asked).</summary>
    public static bool Unanswered(Task task) =>
        task.Exception?.InnerException is Contract.DatabaseException { Error: Contract.DatabaseError.Unavailable };

    /// <summary>Why a call failed, in words for the player.</summary>
    public static string Problem(Task task) =>
        Unanswered(task)
            ? "the server cannot be reached"
            : "the server refused it";
}
