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
/// </summary>
internal sealed class TimedCalls
{
    private const double Epsilon = 1e-6;
    private readonly List<TimedCall> pending = new(64);
    private readonly List<TimedCall> due = new(16);
    private readonly Stack<TimedCall> pool = new(64);
    private long sequence;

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
        pending.Add(c);
        return c;
    }

    public static void Cancel(TimedCall? call)
    {
        if (call is not null) call.Cancelled = true;
    }

    public void CancelAll(TimedCallKind kind)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Kind == kind) pending[i].Cancelled = true;
        }
    }

    /// <summary>Takes out the calls due by <paramref name="now"/>, in the order they run; repeating ones are scheduled on.</summary>
    public List<TimedCall> TakeDue(double now)
    {
        due.Clear();
        var t = now + Epsilon;
        var w = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Cancelled)
            {
                pool.Push(c);
                continue;
            }
            pending[w++] = c;
            if (c.Due <= t) Insert(c);
        }
        pending.RemoveRange(w, pending.Count - w);
        return due;
    }

    private void Insert(TimedCall c)
    {
        var i = due.Count;
        due.Add(c);
        while (i > 0 && RunsBefore(c, due[i - 1]))
        {
            due[i] = due[i - 1];
            i--;
        }
        due[i] = c;
    }

    private static bool RunsBefore(TimedCall a, TimedCall b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    /// <summary>Marks a call as run: a repeating one gets its next due time, a one-off is done.</summary>
    public static void Ran(TimedCall c)
    {
        if (c.Period > 0)
        {
            c.Count++;
            c.Due = c.Origin + c.Count * c.Period;
        }
        else
        {
            c.Cancelled = true;
        }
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
