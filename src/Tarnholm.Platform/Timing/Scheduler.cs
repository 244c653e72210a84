using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Timing;

/// <summary>
/// Timed invocations by method name. Due times are computed from the schedule (start + delay + k × period),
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
        public string Name = "";
        public Action<Component> Call = null!;
        public double Origin;
        public double Period;
        public long Count;
        public double Due;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly List<Entry> active = new(64);
    private readonly List<Entry> due = new(64);
    private readonly Stack<Entry> pool = new();
    private readonly Func<double> now;
    private long sequence;

    private bool anyCancelled;

    private static bool RunsBefore(Entry a, Entry b)
    {
        var c = a.Due.CompareTo(b.Due);
        return c != 0 ? c < 0 : a.Sequence < b.Sequence;
    }

    internal Scheduler(Func<double> now) => this.now = now;

    public int ActiveCount => active.Count;

    internal TimedCall Schedule(Component owner, string name, Action<Component> call, float delay, float period)
    {
        if (!owner.IsAlive) return default;
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Origin = now() + Math.Max(0f, delay);
        e.Period = period;
        e.Count = 0;
        e.Due = e.Origin;
        e.Sequence = sequence++;
        e.Cancelled = false;
        active.Add(e);
        return new TimedCall(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var e = active[i];
            if (e.Owner == owner && (name is null || e.Name == name)) MarkCancelled(e);
        }
    }

    internal void CancelEntry(Entry e) => MarkCancelled(e);

    private void MarkCancelled(Entry e)
    {
        e.Cancelled = true;
        anyCancelled = true;
    }

    internal void CancelAll(GameObject obj)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var e = active[i];
            if (e.Owner.GameObject == obj) MarkCancelled(e);
        }
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var e = active[i];
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Runs every call due by now, in due order (ties in scheduling order). Calls scheduled meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        var t = now() + Epsilon;
        due.Clear();
        for (var i = 0; i < active.Count; i++)
        {
            var e = active[i];
            if (!e.Cancelled && e.Due <= t) due.Add(e);
        }
        // A frame has only a handful of due calls, gathered nearly in order: insertion sort beats a general sort
        // here and, the keys being unique, gives the very same order.
        for (var i = 1; i < due.Count; i++)
        {
            var e = due[i];
            var j = i - 1;
            while (j >= 0 && RunsBefore(e, due[j]))
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = e;
        }
        for (var i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive)
            {
                MarkCancelled(e);
                continue;
            }
            if (e.Period > 0)
            {
                e.Count++;
                e.Due = e.Origin + e.Count * e.Period;
            }
            else
            {
                MarkCancelled(e);
            }
            e.Call(e.Owner);
        }
        Compact();
    }

    private void Compact()
    {
        if (!anyCancelled) return;
        anyCancelled = false;
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var e = active[r];
            if (e.Cancelled)
            {
                e.Owner = null!;
                e.Call = null!;
                e.Generation++;
                pool.Push(e);
            }
            else
            {
                active[w++] = e;
            }
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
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
