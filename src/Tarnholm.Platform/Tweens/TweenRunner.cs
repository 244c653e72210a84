namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Owns the running tweens and advances them once per frame. Tweens inside sequences are driven by their
/// sequence, never by the runner.
/// </summary>
/// <remarks>
/// A tween added during <see cref="Step"/> (from a callback) is first advanced by the next step, with that
/// step's whole delta; the rest of the current step is not carried over to it. Finished and killed tweens
/// are dropped at the end of the step in which they end, or by the next step if they ended between steps.
/// Stepping allocates nothing.
/// </remarks>
public sealed class TweenRunner
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();
    private readonly Stack<FloatTween> floatPool = new();
    private readonly Stack<Vector3Tween> vectorPool = new();
    private bool stepping;

    /// <summary>Tweens whose life is not over yet, paused ones included.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsActive)
                    n++;
            }
            for (int i = 0; i < added.Count; i++)
            {
                if (added[i].IsActive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Takes ownership of <paramref name="tween"/>; it is advanced from the next step on.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Owner is not null)
            throw new ArgumentException("a tween inside a sequence is driven by its sequence", nameof(tween));
        if (tween.Runner is not null)
            throw new ArgumentException("the tween is already running", nameof(tween));
        if (!tween.IsActive)
            throw new ArgumentException("a killed or finished tween cannot run again", nameof(tween));
        tween.Runner = this;
        (stepping ? added : running).Add(tween);
        return tween;
    }

    /// <summary>
    /// Runs a pooled float tween from the next step on, as <c>Add(Tween.To(getter, setter, end, seconds).SetTarget(target))</c>
    /// would, without allocating in steady state. The handle goes stale when the tween ends.
    /// </summary>
    public TweenHandle Play(Func<float> getter, Action<float> setter, float end, float seconds, object? target, Action? onComplete = null)
    {
        var t = floatPool.Count > 0 ? floatPool.Pop().Restart(getter, setter, end, seconds) : new FloatTween(getter, setter, end, seconds);
        return Start(t, target, onComplete);
    }

    /// <inheritdoc cref="Play(Func{float}, Action{float}, float, float, object?, Action?)"/>
    public TweenHandle Play(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float seconds, object? target, Action? onComplete = null)
    {
        var t = vectorPool.Count > 0 ? vectorPool.Pop().Restart(getter, setter, end, seconds) : new Vector3Tween(getter, setter, end, seconds);
        return Start(t, target, onComplete);
    }

    /// <summary>
    /// Makes pooled tweens now, up to <paramref name="floats"/> float and <paramref name="vectors"/> vector ones, with
    /// room for that many running: a scene that will run them many at a time then makes none while it plays.
    /// </summary>
    public void Reserve(int floats, int vectors)
    {
        for (var i = floatPool.Count; i < floats; i++) floatPool.Push(new FloatTween(static () => 0f, static _ => { }, 0f, 0f));
        for (var i = vectorPool.Count; i < vectors; i++)
            vectorPool.Push(new Vector3Tween(static () => default, static _ => { }, default, 0f));
        running.EnsureCapacity(running.Count + floats + vectors);
        added.EnsureCapacity(added.Count + floats + vectors);
    }

    private TweenHandle Start(Tween t, object? target, Action? onComplete)
    {
        t.Pooled = true;
        t.SetTargetCore(target);
        t.SetOnComplete(onComplete);
        Add(t);
        return new TweenHandle(t);
    }

    private void Recycle(Tween t)
    {
        t.Release();
        switch (t)
        {
            case FloatTween f: floatPool.Push(f); break;
            case Vector3Tween v: vectorPool.Push(v); break;
        }
    }

    /// <summary>
    /// Advances every tween by its own kind of delta: scaled game time, or unscaled real time for tweens set
    /// to <see cref="TweenOptions.SetUpdate{T}"/>. A tween whose target has died is killed silently first.
    /// </summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        if (stepping)
            throw new InvalidOperationException("the runner is already stepping");
        CheckDelta(scaledDelta, nameof(scaledDelta));
        CheckDelta(unscaledDelta, nameof(unscaledDelta));
        stepping = true;
        int kept = 0;
        int i = 0;
        try
        {
            for (; i < running.Count; i++)
            {
                Tween t = running[i];
                if (t.IsActive && t.TargetIsDead)
                    t.KillSilently();
                if (t.IsActive && !t.IsPaused)
                    t.AdvanceBy(t.IsUnscaled ? unscaledDelta : scaledDelta);
                if (Keep(t))
                    running[kept++] = t;
            }
        }
        finally
        {
            // After a callback threw, the tween that threw and those not reached yet stay for the next step.
            for (; i < running.Count; i++)
            {
                if (Keep(running[i]))
                    running[kept++] = running[i];
            }
            running.RemoveRange(kept, running.Count - kept);
            stepping = false;
            for (int j = 0; j < added.Count; j++)
            {
                if (added[j].IsActive)
                    running.Add(added[j]);
                else
                    Drop(added[j]);
            }
            added.Clear();
        }
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="targetOrId"/> (same object) or whose id equals it.
    /// Tweens inside sequences are reached only through their sequence. Returns how many were killed.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = KillMatching(running, targetOrId, complete) + KillMatching(added, targetOrId, complete);
        DropEnded();
        return n;
    }

    /// <summary>Kills every tween, by default without completing (values stay where they are, no OnComplete).</summary>
    public int KillAll(bool complete = false)
    {
        int n = KillMatching(running, null, complete) + KillMatching(added, null, complete);
        DropEnded();
        return n;
    }

    private static int KillMatching(List<Tween> list, object? key, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.IsActive)
                continue;
            if (key is not null && !ReferenceEquals(t.Target, key) && !(t.Id is not null && t.Id.Equals(key)))
                continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private void DropEnded()
    {
        if (stepping)
            return;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            if (Keep(running[i]))
                running[kept++] = running[i];
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private bool Keep(Tween t)
    {
        if (t.IsActive)
            return true;
        Drop(t);
        return false;
    }

    private void Drop(Tween t)
    {
        t.Runner = null;
        if (t.Pooled)
            Recycle(t);
    }

    private static void CheckDelta(float delta, string name)
    {
        if (!float.IsFinite(delta) || delta < 0f)
            throw new ArgumentOutOfRangeException(name, delta, "a step is zero or more seconds");
    }
}
