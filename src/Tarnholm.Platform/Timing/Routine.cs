using System.Collections;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Timing;

/// <summary>
/// A resumable routine; yields are waits, a nested enumerator runs inside it. Routine objects are pooled by their
/// runner and reached from outside only through a <see cref="RoutineHandle"/>, which goes stale when it ends.
/// </summary>
internal sealed class Routine : IYieldInstruction
{
    // The running body; the bodies it is nested in wait below it (made only when a routine nests one).
    private IEnumerator? current;
    private Stack<IEnumerator>? outer;
    private enum WaitKind { None, Frames, Seconds, Realtime, Condition, Routine }
    private WaitKind wait;
    private long resumeFrame;
    private double resumeTime;
    private IYieldInstruction? condition;

    // The body it was started with; told when the routine ends, so a reusable body can be started again.
    private IEnumerator? body;

    internal Component? Owner;
    internal RoutineRunner? Runner;

    /// <summary>Bumped each time the runner takes the routine back, so handles to its earlier runs go stale.</summary>
    internal int Generation;

    public bool IsRunning { get; private set; }
    public bool KeepWaiting => IsRunning;

    internal void Begin(Component owner, RoutineRunner runner, IEnumerator body)
    {
        Owner = owner;
        Runner = runner;
        outer?.Clear();
        current = body;
        this.body = body;
        wait = WaitKind.None;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        current = null;
        outer?.Clear();
        condition = null;
        Ended();
    }

    private void Ended()
    {
        var b = body;
        body = null;
        (b as IReusableRoutineBody)?.RoutineEnded();
    }

    /// <summary>Readies a finished routine for its next run; every handle to the finished run goes stale.</summary>
    internal void Recycle()
    {
        Generation++;
        Owner = null;
        Runner = null;
        current = null;
        body = null;
        condition = null;
        outer?.Clear();
    }

    internal bool IsDue(long frame, double time, double realtime)
    {
        switch (wait)
        {
            case WaitKind.Frames: return frame >= resumeFrame;
            case WaitKind.Seconds: return frame > resumeFrame && time + 1e-6 >= resumeTime;
            case WaitKind.Realtime: return frame > resumeFrame && realtime + 1e-6 >= resumeTime;
            case WaitKind.Condition:
            case WaitKind.Routine:
                return frame > resumeFrame && !condition!.KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Step(long frame, double time, double realtime)
    {
        while (IsRunning && current is not null)
        {
            var top = current;
            var moved = top.MoveNext();
            if (!IsRunning) return;
            if (!moved)
            {
                current = outer is { Count: > 0 } ? outer.Pop() : null;
                if (current is null) break;
                continue;
            }
            var y = top.Current;
            condition = null;
            resumeFrame = frame;
            switch (y)
            {
                case null:
                    wait = WaitKind.Frames;
                    resumeFrame = frame + 1;
                    return;
                case WaitForSeconds s:
                    wait = WaitKind.Seconds;
                    resumeTime = time + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    wait = WaitKind.Realtime;
                    resumeTime = realtime + r.Seconds;
                    return;
                case WaitForFrames f:
                    wait = WaitKind.Frames;
                    resumeFrame = frame + f.Frames;
                    return;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>(2)).Push(top);
                    current = nested;
                    continue;
                case IYieldInstruction c:
                    var isRoutine = c is Routine or RoutineHandle;
                    if (!c.KeepWaiting && !isRoutine) continue;
                    wait = isRoutine ? WaitKind.Routine : WaitKind.Condition;
                    condition = c;
                    return;
                default:
                    wait = WaitKind.Frames;
                    resumeFrame = frame + 1;
                    return;
            }
        }
        if (!IsRunning) return;
        IsRunning = false;
        Ended();
    }
}

/// <summary>Drives the routines of one world in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new(64);
    private readonly Stack<Routine> pool = new(64);
    private readonly World world;

    internal RoutineRunner(World world) => this.world = world;

    public int RunningCount => running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (!owner.IsAlive) throw new InvalidOperationException($"cannot start a routine on destroyed '{owner.GetType().Name}'");
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive object '{owner.Name}'");
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.Begin(owner, this, body);
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        running.Add(r);
        var handle = new RoutineHandle(r);
        r.Step(world.FrameCount, world.Time, world.UnscaledTime);
        return handle;
    }

    internal void RunDue()
    {
        var frame = world.FrameCount;
        var time = world.Time;
        var real = world.UnscaledTime;
        // Routines started during this pass have had their first step already; they wait for the next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.IsDue(frame, time, real)) r.Step(frame, time, real);
        }
        Compact();
    }

    private void Compact()
    {
        // Most frames end no routine: find the first that ended before moving anything.
        var w = 0;
        while (w < running.Count && running[w].IsRunning) w++;
        for (var i = w; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
            {
                running[w++] = r;
            }
            else
            {
                r.Owner?.Routines?.Remove(r);
                r.Recycle();
                pool.Push(r);
            }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}

/// <summary>
/// Names one run of a routine. Once that run has ended the handle is stale: it reports not running, Stop does
/// nothing, and it never reaches a later run of the pooled routine behind it.
/// </summary>
public readonly struct RoutineHandle : IYieldInstruction, IEquatable<RoutineHandle>
{
    private readonly Routine? routine;
    private readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.Generation;
    }

    public bool IsRunning => routine is not null && routine.Generation == generation && routine.IsRunning;

    public bool KeepWaiting => IsRunning;

    public void Stop()
    {
        if (IsRunning) routine!.Stop();
    }

    /// <summary>Whether both handles name runs of the same pooled routine.</summary>
    internal bool SharesRoutineWith(RoutineHandle other) => routine is not null && ReferenceEquals(routine, other.routine);

    public bool Equals(RoutineHandle other) => ReferenceEquals(routine, other.routine) && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>
/// A routine body that can be started again once its run is over (pieces keep one per strike instead of making
/// a new iterator for every strike). The runner tells it when a run ends, whether finished or stopped.
/// </summary>
public interface IReusableRoutineBody : IEnumerator
{
    void RoutineEnded();
}
