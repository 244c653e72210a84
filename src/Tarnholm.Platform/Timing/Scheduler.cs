using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Timing;

/// <summary>
/// Timed calls of delegates, each named by the handle it was scheduled with. Due times are computed from the schedule (start + delay + k × period),
/// never accumulated from when a call actually ran, so a repeating call does not drift over a long battle.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-6;

    internal sealed class Entry
    {
        /// <summary>Bumped when the entry goes back to the pool, so handles to its earlier call go stale.</summary>
        public int Generation;
        public Component Owner = null!;
        public Action Call = null!;
        public double Origin;
        public double Period;
        public long Count;
        public double Due;
        public long Sequence;
        public bool Cancelled;

        /// <summary>Where the entry sits in the heap, or -1 while it is out of it.</summary>
        public int Slot = -1;
    }

    // Pending calls in a binary min-heap on (due, scheduling order): a frame looks only at the calls that are due
    // instead of at every call of every piece. A cancelled call leaves the heap at once and goes back to the pool
    // after the next frame's calls, so no entry is reused while a call of its could still be running.
    // Each heap node carries its entry's keys, so ordering the heap reads one array and not the entries.
    private struct Node
    {
        public double Due;
        public long Sequence;
        public Entry Entry;
    }

    private Node[] queue = new Node[64];
    private int queued;
    private readonly List<Entry> due = new(64);
    private readonly List<Entry> spent = new(16);
    private readonly List<Entry> matches = new(8);
    private readonly Stack<Entry> pool = new();
    private readonly Func<double> now;
    private long sequence;

    // Due times are always finite, so plain comparisons order them as CompareTo would.
    private static bool RunsBefore(in Node a, in Node b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    internal Scheduler(Func<double> now) => this.now = now;

    /// <summary>Calls still to come.</summary>
    public int ActiveCount => queued;

    internal TimedCall Schedule(Component owner, Action call, float delay, float period)
    {
        if (!owner.IsAlive) return default;
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Call = call;
        e.Origin = now() + Math.Max(0f, delay);
        e.Period = period;
        e.Count = 0;
        e.Due = e.Origin;
        e.Sequence = sequence++;
        e.Cancelled = false;
        Push(e);
        return new TimedCall(e);
    }

    internal void Cancel(Component owner)
    {
        // Gathered first: taking an entry out of the heap moves others about.
        GatherPending(owner, null);
        for (var i = 0; i < matches.Count; i++) MarkCancelled(matches[i]);
        matches.Clear();
    }

    internal void CancelEntry(Entry e) => MarkCancelled(e);

    private void MarkCancelled(Entry e)
    {
        if (e.Cancelled) return;
        e.Cancelled = true;
        if (e.Slot < 0) return; // taken out for this frame's run, which sees the flag
        RemoveAt(e.Slot);
        spent.Add(e);
    }

    internal void CancelAll(GameObject obj)
    {
        GatherPending(null, obj);
        for (var i = 0; i < matches.Count; i++) MarkCancelled(matches[i]);
        matches.Clear();
    }

    internal bool HasPending(Component owner)
    {
        GatherPending(owner, null);
        var any = matches.Count > 0;
        matches.Clear();
        return any;
    }

    /// <summary>
    /// Fills <see cref="matches"/> with the calls still to run of one object (<paramref name="obj"/>) or of one
    /// component: those waiting in the heap and those taken out for this frame and not reached yet.
    /// </summary>
    private void GatherPending(Component? owner, GameObject? obj)
    {
        matches.Clear();
        for (var i = 0; i < queued; i++)
        {
            var e = queue[i].Entry;
            if (Belongs(e, owner, obj)) matches.Add(e);
        }
        for (var i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (!e.Cancelled && Belongs(e, owner, obj)) matches.Add(e);
        }
    }

    private static bool Belongs(Entry e, Component? owner, GameObject? obj) =>
        obj is not null ? e.Owner.GameObject == obj : e.Owner == owner;

    /// <summary>Runs every call due by now, in due order (ties in scheduling order). Calls scheduled meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        var t = now() + Epsilon;
        due.Clear();
        // Popping gives the due calls already in (due, scheduling order).
        while (queued > 0 && queue[0].Due <= t) due.Add(Pop());
        for (var i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (e.Cancelled)
            {
                spent.Add(e);
                continue;
            }
            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                spent.Add(e);
                continue;
            }
            if (e.Period > 0)
            {
                e.Count++;
                e.Due = e.Origin + e.Count * e.Period;
                Push(e);
            }
            else
            {
                e.Cancelled = true;
                spent.Add(e);
            }
            e.Call();
        }
        due.Clear();
        for (var i = 0; i < spent.Count; i++)
        {
            var e = spent[i];
            e.Owner = null!;
            e.Call = null!;
            e.Generation++;
            pool.Push(e);
        }
        spent.Clear();
    }

    private void Push(Entry e)
    {
        if (queued == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queued++;
        SiftUp(queued - 1, new Node { Due = e.Due, Sequence = e.Sequence, Entry = e });
    }

    private Entry Pop()
    {
        var top = queue[0].Entry;
        RemoveAt(0);
        return top;
    }

    private void RemoveAt(int i)
    {
        queue[i].Entry.Slot = -1;
        queued--;
        var last = queue[queued];
        queue[queued] = default;
        if (i == queued) return;
        if (i > 0 && RunsBefore(last, queue[(i - 1) / 2])) SiftUp(i, last);
        else SiftDown(i, last);
    }

    private void SiftUp(int i, Node node)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!RunsBefore(node, queue[parent])) break;
            queue[i] = queue[parent];
            queue[i].Entry.Slot = i;
            i = parent;
        }
        queue[i] = node;
        node.Entry.Slot = i;
    }

    private void SiftDown(int i, Node node)
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= queued) break;
            if (child + 1 < queued && RunsBefore(queue[child + 1], queue[child])) child++;
            if (!RunsBefore(queue[child], node)) break;
            queue[i] = queue[child];
            queue[i].Entry.Slot = i;
            i = child;
        }
        queue[i] = node;
        node.Entry.Slot = i;
    }
}

/// <summary>
/// Names one scheduled call. Once that call has run (a one-off), was cancelled or its owner destroyed, the handle
/// is stale: it reports nothing pending, Cancel does nothing, and it never reaches a later call that reuses the entry.
/// </summary>
public readonly struct TimedCall
{
    private readonly Scheduler.Entry? entry;
    private readonly int generation;

    internal TimedCall(Scheduler.Entry entry)
    {
        this.entry = entry;
        generation = entry.Generation;
    }

    public bool IsPending => entry is not null && entry.Generation == generation && !entry.Cancelled && entry.Owner.IsAlive;

    public void Cancel()
    {
        if (entry is not null && entry.Generation == generation && !entry.Cancelled) entry.Owner.World.Scheduler.CancelEntry(entry);
    }

    /// <summary>Whether both handles name calls kept in the same pooled entry.</summary>
    internal bool SharesEntryWith(TimedCall other) => entry is not null && ReferenceEquals(entry, other.entry);
}
