namespace Tarnholm.Simulation;

/// <summary>The part of a tick the battle is in; inputs are taken at the input, update or late part.</summary>
public enum TickPhase
{
    None = 0,
    Input = 1,
    Timed = 2,
    Update = 3,
    Late = 4,
}

/// <summary>
/// One timed call of the battle: a repeating income, the multiplier's doubling, a piece's search. Calls are pooled,
/// so whoever holds one lets go of it when cancelling it.
/// </summary>
internal sealed class TimedCall
{
    public TimedCallKind Kind;
    public PieceState? Piece;
    public double Origin;
    public double Period;
    public long Count;
    public double Due;
    public long Sequence;
    public bool Cancelled;
}

internal enum TimedCallKind
{
    PlayerIncome,
    Doubling,
    AiIncome,
    Search,
}

/// <summary>
/// The battle's timed calls. Due times are reckoned from the schedule (start + delay + k × period), never from when
/// a call ran; each tick runs the calls due by then, earliest first and ties in the order they were scheduled.
/// The pending calls are kept in a heap on (due time, order of scheduling), so a tick with nothing due costs nothing.
/// </summary>
internal sealed class TimedCalls
{
    private const double Epsilon = 1e-6;
    private readonly List<TimedCall> heap = new(64);
    private readonly List<TimedCall> due = new(16);
    private readonly List<TimedCall> spent = new(8);
    private readonly Stack<TimedCall> pool = new(64);
    private long sequence;

    /// <summary>Room for <paramref name="count"/> pending calls, made now.</summary>
    public void MakeAhead(int count)
    {
        for (var i = pool.Count; i < count; i++) pool.Push(new TimedCall());
        heap.EnsureCapacity(count);
        due.EnsureCapacity(count);
        spent.EnsureCapacity(count);
    }

    public TimedCall Schedule(TimedCallKind kind, PieceState? piece, double now, float delay, float period)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TimedCall();
        c.Kind = kind;
        c.Piece = piece;
        c.Origin = now + Math.Max(0f, delay);
        c.Period = period;
        c.Count = 0;
        c.Due = c.Origin;
        c.Sequence = sequence++;
        c.Cancelled = false;
        Push(c);
        return c;
    }

    public static void Cancel(TimedCall? call)
    {
        if (call is not null) call.Cancelled = true;
    }

    public void CancelAll(TimedCallKind kind)
    {
        for (var i = 0; i < heap.Count; i++)
        {
            if (heap[i].Kind == kind) heap[i].Cancelled = true;
        }
    }

    /// <summary>Takes out the calls due by <paramref name="now"/>, in the order they run; <see cref="Ran"/> schedules repeating ones on.</summary>
    public List<TimedCall> TakeDue(double now)
    {
        // The calls of the last batch that are done go back to the pool only now, when nobody holds them any more.
        for (var i = 0; i < spent.Count; i++)
        {
            spent[i].Piece = null;
            pool.Push(spent[i]);
        }
        spent.Clear();
        due.Clear();
        var t = now + Epsilon;
        while (heap.Count > 0 && heap[0].Due <= t)
        {
            var c = Pop();
            if (c.Cancelled) spent.Add(c);
            else due.Add(c);
        }
        return due;
    }

    /// <summary>Marks a call taken out as run: a repeating one is scheduled on at its next due time, a one-off is done.</summary>
    public void Ran(TimedCall c)
    {
        if (c.Period > 0)
        {
            c.Count++;
            c.Due = c.Origin + c.Count * c.Period;
            Push(c);
        }
        else
        {
            c.Cancelled = true;
            spent.Add(c);
        }
    }

    /// <summary>A call taken out that was cancelled before its turn came.</summary>
    public void Dropped(TimedCall c) => spent.Add(c);

    private static bool RunsBefore(TimedCall a, TimedCall b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private void Push(TimedCall c)
    {
        heap.Add(c);
        var i = heap.Count - 1;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!RunsBefore(c, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = c;
    }

    private TimedCall Pop()
    {
        var top = heap[0];
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        var n = heap.Count;
        if (n == 0) return top;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var child = r < n && RunsBefore(heap[r], heap[l]) ? r : l;
            if (!RunsBefore(heap[child], last)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }
}

/// <summary>What a step of a battle process waits for.</summary>
internal enum Wait
{
    End,
    NextTick,
    Seconds,
}

internal enum ProcessKind
{
    Starting,
    Attack,
    Strike,
    Death,
    Move,
    AiStart,
    AiBuild,
    AiDefense,
    AiCooldown,
    AiQueen,
    PlayerQueen,
}

/// <summary>
/// One resumable process of the battle (a piece's attack loop, a strike, a death, the AI's build cycle …), stepped
/// in the order processes were started. The first step runs at once when it starts.
/// </summary>
internal sealed class Process
{
    public ProcessKind Kind;
    public PieceState? Owner;
    public bool OwnedByAi;
    public bool Running;
    public int Step;
    public StrikeKind Strike;
    public int Arg;
    public bool Flag;
    public PieceState? Other;
    public System.Numerics.Vector3 Remembered;
    public Wait Wait;
    public long ResumeFrame;
    public double ResumeTime;
}
