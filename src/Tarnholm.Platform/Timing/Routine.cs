using System.Collections;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Timing;

/// <summary>A running resumable routine; yields are waits, a nested enumerator runs inside it.</summary>
public sealed class Routine : IYieldInstruction
{
    // The running body; the bodies it is nested in wait below it (made only when a routine nests one).
    private IEnumerator? current;
    private Stack<IEnumerator>? outer;
    private enum WaitKind { None, Frames, Seconds, Realtime, Condition, Routine }
    private WaitKind wait;
    private long resumeFrame;
    private double resumeTime;
    private IYieldInstruction? condition;

    internal Component? Owner;
    internal RoutineRunner? Runner;

    public bool IsRunning { get; private set; }
    public bool KeepWaiting => IsRunning;

    internal void Begin(Component owner, RoutineRunner runner, IEnumerator body)
    {
        Owner = owner;
        Runner = runner;
        outer?.Clear();
        current = body;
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
                    if (!c.KeepWaiting && c is not Routine) continue;
                    wait = c is Routine ? WaitKind.Routine : WaitKind.Condition;
                    condition = c;
                    return;
                default:
                    wait = WaitKind.Frames;
                    resumeFrame = frame + 1;
                    return;
            }
        }
        IsRunning = false;
    }
}

/// <summary>Drives the routines of one world in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new(64);
    private readonly World world;

    internal RoutineRunner(World world) => this.world = world;

    public int RunningCount => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsAlive) throw new InvalidOperationException($"cannot start a routine on destroyed '{owner.GetType().Name}'");
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive object '{owner.Name}'");
        var r = new Routine();
        r.Begin(owner, this, body);
        owner.Routines.Add(r);
        running.Add(r);
        r.Step(world.FrameCount, world.Time, world.UnscaledTime);
        return r;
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
        var w = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
            {
                running[w++] = r;
            }
            else
            {
                r.Owner?.Routines.Remove(r);
                r.Owner = null;
            }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
