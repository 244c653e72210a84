namespace Tarnholm.Platform.Tweens;

/// <summary>
/// A value animation laid out on its own timeline: first <see cref="Delay"/> seconds of waiting, then
/// <see cref="Loops"/> passes of <see cref="Duration"/> seconds each. What it writes is a pure function of
/// the time on that timeline, so stepping in many small steps or one big one lands on the same value.
/// </summary>
/// <remarks>
/// A tween does nothing until it has one owner: a <see cref="TweenRunner"/> (<see cref="TweenRunner.Add{T}"/>)
/// or a <see cref="Sequence"/> (Append, Join, Insert). Options are set fluently through <see cref="TweenOptions"/>.
/// Life cycle: waiting out the delay → started (start value read, OnStart) → playing (OnUpdate every step,
/// OnStepComplete after each loop) → complete (OnComplete) → ended (OnKill). Killing ends the life early;
/// a tween whose target has died ends silently.
/// </remarks>
public abstract partial class Tween
{
    /// <summary>Slack for comparing times built from float steps, so a 1 s tween stepped 60 times by 1/60 s ends on the 60th step.</summary>
    private protected const double TimeEpsilon = 1e-6;

    private double duration;
    private double delay;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease;
    private double position;
    private int completedLoops;
    private bool started;
    private bool completed;
    private bool killed;
    private bool paused;
    private bool finishAtLoopEnd;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;

    private protected Tween(float duration, Ease defaultEase)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts zero or more seconds");
        this.duration = duration;
        ease = defaultEase;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)duration;

    public float Delay => (float)delay;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    /// <summary>Seconds on the tween's own timeline, the delay included.</summary>
    public float Elapsed => (float)position;

    /// <summary>Delay plus all loops; positive infinity for endless loops.</summary>
    public float FullDuration => (float)FullLength;

    public int CompletedLoops => completedLoops;

    /// <summary>False once the tween's life is over (completed outside a sequence, or killed).</summary>
    public bool IsActive => !killed;

    public bool IsPlaying => !killed && !paused && !completed;

    public bool IsPaused => paused;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted => started;

    /// <summary>True once the last loop has finished (a rewinding sequence may clear it for its children).</summary>
    public bool IsComplete => completed;

    /// <summary>Stepped by the runner's unscaled delta (UI that keeps moving while the game clock is paused).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The object animated, for <see cref="TweenRunner.Kill"/> and the liveness check.</summary>
    public object? Target { get; private set; }

    /// <summary>A free key for <see cref="TweenRunner.Kill"/>.</summary>
    public object? Id { get; private set; }

    /// <summary>True when a sequence owns and drives this tween.</summary>
    public bool IsNested => Owner is not null;

    internal Sequence? Owner { get; set; }

    internal TweenRunner? Runner { get; set; }

    /// <summary>Made by a runner's pool: reached only through a <see cref="TweenHandle"/> and taken back when it ends.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Bumped each time a pooled tween is taken back, so handles to its earlier life go stale.</summary>
    internal int Generation { get; private set; }

    internal double FullLength => loops < 0 ? double.PositiveInfinity : delay + duration * loops;

    internal double Position => position;

    private protected double DurationSeconds => duration;

    private protected int CompletedLoopsCount => completedLoops;

    /// <summary>Stops advancing until <see cref="Play"/>. A tween inside a sequence follows its sequence and ignores this.</summary>
    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>
    /// Ends the tween's life. Without <paramref name="complete"/> the animated value stays where it is and
    /// OnComplete does not run; with it the tween first jumps to its end value and runs OnComplete. OnKill runs either way.
    /// An endless tween completed this way stops at the end of its current loop.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed)
            return;
        if (complete && !completed)
        {
            CompleteNow();
            if (killed)
                return;
        }
        EndLife(silent: false);
    }

    /// <summary>Jumps to the end value and runs OnComplete (and, outside a sequence, ends the tween's life).</summary>
    public void Complete()
    {
        if (!killed && !completed)
            CompleteNow();
    }

    /// <summary>
    /// Moves to <paramref name="seconds"/> on the tween's own timeline (delay included). Moving forward plays
    /// through exactly as stepping would, callbacks included; moving back is silent.
    /// </summary>
    public void Goto(float seconds)
    {
        if (Owner is not null)
            throw new InvalidOperationException("a tween inside a sequence is moved by its sequence");
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time on the timeline is zero or more seconds");
        if (killed)
            return;
        EnsureNotDriving();
        AdvanceTo(seconds);
    }

    internal void AdvanceBy(double delta) => AdvanceTo(position + delta);

    /// <summary>Plays forward to <paramref name="target"/>, firing every callback on the way in time order.</summary>
    internal void AdvanceTo(double target)
    {
        if (killed || completed)
            return;
        if (target < position)
        {
            Seek(target);
            return;
        }
        if (!started)
        {
            if (target + TimeEpsilon < delay)
            {
                position = target;
                return;
            }
            started = true;
            Begin();
            onStart?.Invoke();
            if (killed || completed)
                return;
        }
        while (true)
        {
            int loop = completedLoops;
            if (duration > 0)
            {
                double loopStart = delay + loop * duration;
                double loopEnd = loopStart + duration;
                if (!finishAtLoopEnd && target + TimeEpsilon < loopEnd)
                {
                    position = target;
                    Render(Math.Clamp((target - loopStart) / duration, 0, 1), loop, fire: true);
                    if (!killed)
                        onUpdate?.Invoke();
                    return;
                }
                position = loopEnd;
            }
            else
            {
                position = delay;
            }
            Render(1, loop, fire: true);
            if (killed)
                return;
            onUpdate?.Invoke();
            if (killed)
                return;
            completedLoops = loop + 1;
            onStepComplete?.Invoke();
            if (killed)
                return;
            bool last = loops >= 0 ? completedLoops >= loops : duration <= 0;
            if (finishAtLoopEnd || last)
            {
                Finish();
                return;
            }
            LoopRestarting(completedLoops);
            if (killed)
                return;
        }
    }

    /// <summary>Puts the tween at <paramref name="target"/> in either direction without firing any callback.</summary>
    internal void Seek(double target)
    {
        if (killed)
            return;
        target = Math.Clamp(target, 0, FullLength);
        position = target;
        if (!started)
        {
            if (target + TimeEpsilon < delay)
                return;
            started = true;
            Begin();
        }
        finishAtLoopEnd = false;
        double intoLoops = target - delay;
        int loopsDone;
        if (duration <= 0)
            loopsDone = intoLoops + TimeEpsilon >= 0 ? Math.Max(loops, 1) : 0;
        else
            loopsDone = intoLoops <= 0 ? 0 : (int)Math.Min(Math.Floor((intoLoops + TimeEpsilon) / duration), int.MaxValue - 1);
        if (loops >= 0)
            loopsDone = Math.Min(loopsDone, loops);
        completedLoops = loopsDone;
        completed = loops >= 0 ? loopsDone >= loops : duration <= 0 && loopsDone > 0;
        if (completed)
            Render(1, loopsDone - 1, fire: false);
        else
            Render(duration > 0 ? Math.Clamp((intoLoops - loopsDone * duration) / duration, 0, 1) : 0, loopsDone, fire: false);
    }

    /// <summary>Ends the tween without any callback: its target is gone.</summary>
    internal void KillSilently()
    {
        if (!killed)
            EndLife(silent: true);
    }

    /// <summary>The next time after <paramref name="time"/> at which something happens on this timeline (start, loop end).</summary>
    internal virtual double NextBoundaryAfter(double time)
    {
        if (time < delay)
            return delay;
        if (duration <= 0)
            return double.PositiveInfinity;
        double k = Math.Floor((time - delay) / duration) + 1;
        double boundary = delay + k * duration;
        if (boundary <= time)
            boundary = delay + ++k * duration;
        return loops >= 0 && k > loops ? double.PositiveInfinity : boundary;
    }

    /// <summary>The last time before <paramref name="time"/> at which something happens on this timeline.</summary>
    internal virtual double PrevBoundaryBefore(double time)
    {
        if (time <= delay)
            return double.NegativeInfinity;
        if (duration <= 0)
            return delay;
        double k = Math.Ceiling((time - delay) / duration) - 1;
        if (loops >= 0)
            k = Math.Min(k, loops);
        double boundary = delay + k * duration;
        if (boundary >= time)
            boundary = delay + --k * duration;
        return k < 0 ? delay : boundary;
    }

    /// <summary>Clears a pooled tween's whole state for its next life; handles to the last one go stale.</summary>
    private protected void ResetLife(float duration, Ease defaultEase)
    {
        Generation++;
        this.duration = duration;
        delay = 0;
        loops = 1;
        loopType = default;
        ease = defaultEase;
        position = 0;
        completedLoops = 0;
        started = completed = killed = paused = finishAtLoopEnd = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        IsUnscaled = false;
        Target = null;
        Id = null;
        Owner = null;
        Runner = null;
    }

    /// <summary>Lets go of what a finished pooled tween still refers to while it waits in the pool.</summary>
    internal virtual void Release()
    {
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        Target = null;
        Id = null;
    }

    /// <summary>A sequence's pass grows as it is built.</summary>
    private protected void SetPassLength(double seconds) => duration = seconds;

    internal void SetEaseCore(Ease value) => ease = value;

    internal void SetDelayCore(float seconds)
    {
        EnsureUnlocked();
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is zero or more seconds");
        delay = seconds;
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        EnsureUnlocked();
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "loops are 1 or more, or -1 for endless");
        loops = count;
        loopType = type;
    }

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetTargetCore(object? target) => Target = target;

    internal void SetIdCore(object? id) => Id = id;

    internal void SetOnStart(Action? action) => onStart = action;

    internal void SetOnUpdate(Action? action) => onUpdate = action;

    internal void SetOnStepComplete(Action? action) => onStepComplete = action;

    internal void SetOnComplete(Action? action) => onComplete = action;

    internal void SetOnKill(Action? action) => onKill = action;

    internal bool TargetIsDead => Target is ITweenTarget { IsAlive: false };

    /// <summary>Called once, when the delay is over: value tweens read their start value here.</summary>
    private protected abstract void Begin();

    /// <summary>
    /// Shows the state at <paramref name="directionalProgress"/> (0..1, already reversed for backward yo-yo loops)
    /// of loop <paramref name="loop"/>. <paramref name="fire"/> is false while seeking silently.
    /// </summary>
    private protected abstract void Apply(double directionalProgress, int loop, bool fire);

    /// <summary>Called when loop <paramref name="loop"/> begins after the previous one ended.</summary>
    private protected virtual void LoopRestarting(int loop)
    {
    }

    /// <summary>Called when the tween's life ends.</summary>
    private protected virtual void Ended(bool silent)
    {
    }

    /// <summary>Refuses reentrant jumps from inside the tween's own callbacks where they cannot be honoured.</summary>
    private protected virtual void EnsureNotDriving()
    {
    }

    private void Render(double rawProgress, int loop, bool fire)
    {
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(backward ? 1 - rawProgress : rawProgress, loop, fire);
    }

    private void CompleteNow()
    {
        EnsureNotDriving();
        if (loops < 0)
        {
            finishAtLoopEnd = true;
            AdvanceTo(Math.Max(position, delay));
        }
        else
        {
            AdvanceTo(FullLength);
        }
    }

    private void Finish()
    {
        completed = true;
        try
        {
            onComplete?.Invoke();
        }
        finally
        {
            // Even when OnComplete throws, a finished tween must not linger in its runner.
            if (Owner is null && !killed)
                EndLife(silent: false);
        }
    }

    private void EndLife(bool silent)
    {
        killed = true;
        Ended(silent);
        if (!silent)
            onKill?.Invoke();
    }

    private void EnsureUnlocked()
    {
        if (Owner is not null)
            throw new InvalidOperationException("set a tween's delay and loops before adding it to a sequence");
        if (started)
            throw new InvalidOperationException("a tween's delay and loops cannot change once it has started");
    }
}
