namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: loops, yo-yo, delay and pause
/// apply to the whole. The sequence owns its tweens; they are never stepped by a runner themselves.
/// </summary>
/// <remarks>
/// However large a step, everything on the way happens in time order: the step is cut at every callback,
/// tween start and loop end it passes, and ties keep the order in which they were added. Callbacks fire once
/// per pass in the direction of play, so a yo-yo sequence fires them again, in reverse order, on its way back;
/// nested tweens fire their own callbacks only when played forward. Restart and incremental loops both
/// rewind the children silently and replay them. Build the sequence completely before it starts.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double length;
    private double lastTweenAt;
    private double cursor;
    private bool atPassStart = true;
    private bool driving;

    public Sequence()
        : base(0f, Ease.Linear)
    {
    }

    /// <summary>Number of tweens and callbacks in the sequence.</summary>
    public int EntryCount => entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert((float)length, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as the tween added before it, so both run together.</summary>
    public Sequence Join(Tween tween) => Insert((float)lastTweenAt, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuildable();
        CheckTime(atSeconds);
        if (ReferenceEquals(tween, this))
            throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Owner is not null || tween.Runner is not null)
            throw new ArgumentException("the tween already has an owner (a runner or a sequence)", nameof(tween));
        if (!tween.IsActive || tween.HasStarted)
            throw new ArgumentException("only a fresh tween can join a sequence", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("a tween with endless loops would make the sequence endless", nameof(tween));
        tween.Owner = this;
        AddEntry(new Entry(atSeconds, tween, null));
        lastTweenAt = atSeconds;
        Grow(atSeconds + tween.FullLength);
        return this;
    }

    /// <summary>Lengthens the sequence by an empty stretch of <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureBuildable();
        CheckTime(seconds);
        Grow(length + seconds);
        return this;
    }

    /// <summary>Shifts everything already in the sequence later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureBuildable();
        CheckTime(seconds);
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            entries[i] = e with { At = e.At + seconds };
        }
        lastTweenAt += seconds;
        Grow(length + seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)length, callback);

    /// <summary>Adds a callback <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuildable();
        CheckTime(atSeconds);
        AddEntry(new Entry(atSeconds, null, callback));
        Grow(atSeconds);
        return this;
    }

    internal override double NextBoundaryAfter(double time)
    {
        double next = base.NextBoundaryAfter(time);
        double pass = DurationSeconds;
        if (Ease != Ease.Linear || pass <= 0 || time < Delay || time >= FullLength)
            return next;
        double k = Math.Floor((time - Delay) / pass);
        double passStart = Delay + k * pass;
        double local = time - passStart;
        bool backward = LoopType == LoopType.Yoyo && k % 2 == 1;
        double inner = backward ? pass - PrevLocalBefore(pass - local) : NextLocalAfter(local);
        double candidate = passStart + inner;
        return candidate > time && candidate < next ? candidate : next;
    }

    private protected override void Begin()
    {
    }

    private protected override void Apply(double directionalProgress, int loop, bool fire)
    {
        double p = Ease == Ease.Linear ? directionalProgress : EaseFunctions.Evaluate(Ease, (float)directionalProgress);
        Drive(p * DurationSeconds, fire);
        if (!fire && cursor <= 0)
            atPassStart = true;
    }

    private protected override void LoopRestarting(int loop)
    {
        if (LoopType == LoopType.Yoyo)
            return;
        Drive(0, fire: false);
        atPassStart = true;
    }

    private protected override void Ended(bool silent)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? t = entries[i].Tween;
            if (t is null)
                continue;
            if (silent)
                t.KillSilently();
            else
                t.Kill();
        }
    }

    private protected override void EnsureNotDriving()
    {
        if (driving)
            throw new InvalidOperationException("a sequence cannot be completed or moved from inside its own callbacks; kill it instead");
    }

    private void Drive(double to, bool fire)
    {
        bool wasDriving = driving;
        driving = true;
        try
        {
            if (to > cursor || (atPassStart && to >= cursor))
                DriveForward(to, fire);
            else if (to < cursor)
                DriveBackward(to, fire);
        }
        finally
        {
            driving = wasDriving;
        }
    }

    private void DriveForward(double to, bool fire)
    {
        while (true)
        {
            // A pass begins with its own instant, so what sits at its very start happens before anything later.
            double stop = atPassStart ? cursor : Math.Min(NextLocalAfter(cursor), to);
            bool includeFrom = atPassStart;
            double from = cursor;
            cursor = stop;
            atPassStart = false;
            for (int i = 0; i < entries.Count; i++)
            {
                Entry e = entries[i];
                if (e.Callback is not null)
                {
                    if (fire && (e.At > from || (includeFrom && e.At >= from)) && e.At <= stop)
                        e.Callback();
                }
                else if (stop >= e.At && Usable(e.Tween!))
                {
                    double local = Math.Min(stop - e.At, e.Tween!.FullLength);
                    if (fire)
                        e.Tween.AdvanceTo(local);
                    else
                        e.Tween.Seek(local);
                }
                if (!IsActive)
                    return;
            }
            if (stop >= to)
                return;
        }
    }

    // Children are put back in reverse order, so where two tweens animate the same value one after the
    // other, the earlier one has the last word and the value really returns to where it began.
    private void DriveBackward(double to, bool fire)
    {
        while (true)
        {
            double stop = Math.Max(PrevLocalBefore(cursor), to);
            double from = cursor;
            cursor = stop;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                Entry e = entries[i];
                if (e.Callback is not null)
                {
                    if (fire && e.At < from && e.At >= stop)
                        e.Callback();
                }
                else if (e.Tween!.HasStarted && Usable(e.Tween))
                {
                    double local = Math.Clamp(stop - e.At, 0, e.Tween.FullLength);
                    if (local != e.Tween.Position)
                        e.Tween.Seek(local);
                }
                if (!IsActive)
                    return;
            }
            if (stop <= to)
                return;
        }
    }

    private double NextLocalAfter(double time)
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            double candidate = e.Callback is not null ? e.At : e.Tween!.IsActive ? e.At + e.Tween.NextBoundaryAfter(time - e.At) : double.PositiveInfinity;
            if (candidate > time && candidate < next)
                next = candidate;
        }
        return next;
    }

    private double PrevLocalBefore(double time)
    {
        double prev = double.NegativeInfinity;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            double candidate = e.Callback is not null ? e.At : e.Tween!.IsActive ? e.At + e.Tween.PrevBoundaryBefore(time - e.At) : double.NegativeInfinity;
            if (candidate < time && candidate > prev)
                prev = candidate;
        }
        return prev;
    }

    private static bool Usable(Tween tween)
    {
        if (!tween.IsActive)
            return false;
        if (!tween.TargetIsDead)
            return true;
        tween.KillSilently();
        return false;
    }

    // Entries are kept in order of their start times, ties in the order added: playing forward then takes
    // a tween that ends at an instant before one that starts there (which reads its start value from it),
    // and playing backward restores the later tweens first.
    private void AddEntry(Entry entry)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].At > entry.At)
            i--;
        entries.Insert(i, entry);
    }

    private void Grow(double end)
    {
        if (end > length)
        {
            length = end;
            SetPassLength(length);
        }
    }

    private void EnsureBuildable()
    {
        if (HasStarted || !IsActive)
            throw new InvalidOperationException("a sequence cannot change once it has started");
        if (Owner is not null)
            throw new InvalidOperationException("build a sequence completely before adding it to another");
    }

    private static void CheckTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "times in a sequence are zero or more seconds");
    }

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback);
}
