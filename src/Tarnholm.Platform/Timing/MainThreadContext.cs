using System.Collections.Concurrent;

namespace Tarnholm.Platform.Timing;

/// <summary>
/// The world's synchronization context: continuations of awaited tasks are queued here from any thread
/// and run on the game thread at the start of the next frame's timing phase.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();

    public int Pending => queue.Count;

    /// <summary>How many queued items have run so far.</summary>
    public long Ran { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        queue.Enqueue((s => { d(s); done.Set(); }, state));
#pragma warning disable RS0030 // Send is synchronous by contract: its caller, off the game thread, asked to block until the game thread ran it.
        done.Wait();
#pragma warning restore RS0030
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            Ran++;
            item.Item1(item.Item2);
        }
    }
}
