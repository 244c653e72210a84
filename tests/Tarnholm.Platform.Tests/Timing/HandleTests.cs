/*
 * Proves that a handle to a finished, stopped or orphaned run cannot affect the later run that
 * reuses its pooled object. Each entry in the case table ends one run, steps the world, starts a
 * fresh run and returns delegates that query and stop them. One theory puts all the entries
 * through the same checks, so a new case only needs a new table entry. A separate test covers a
 * routine that waits on another routine's handle.
 */
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Tests.Timing;

/// <summary>
/// Routines, pooled tweens and timed calls are reached through handles. Once the run a handle names is over, the
/// handle must report it over, and stopping through it must do nothing, throw nothing and never reach the next
/// run that took over the same pooled object.
/// </summary>
public class HandleTests
{
    private sealed class Host : Component
    {
        public int Ticks;
        public float Value;
        public void Tick() => Ticks++;
    }

    private static IEnumerator<object?> Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>A handle made stale, and the fresh run that now holds the pooled object behind it.</summary>
    private sealed record Case(Func<bool> StaleActive, Action StopStale, Func<bool> FreshActive, bool SameObject);

    /// <summary>
    /// Entries receive a world that has already been stepped once and a live host. The step between
    /// ending the stale run and starting the fresh one matters, because the theory fails unless
    /// both runs share one pooled object.
    /// </summary>
    private static readonly Dictionary<string, Func<World, Host, Case>> Cases = new()
    {
        ["routine that finished"] = (w, h) =>
        {
            var stale = h.StartCoroutine(Wait(0.1f));
            // Half a second outlasts the 0.1 s wait, so the routine ends by itself. The fresh one
            // waits a full second and is still running when the checks are made.
            w.StepSeconds(0.5);
            var fresh = h.StartCoroutine(Wait(1f));
            return new Case(() => stale.IsRunning, stale.Stop, () => fresh.IsRunning, stale.SharesRoutineWith(fresh));
        },
        ["routine its owner restarted"] = (w, h) =>
        {
            var stale = h.StartCoroutine(Wait(1f));
            h.StopAllCoroutines();
            w.Step();
            var fresh = h.StartCoroutine(Wait(1f));
            // Stops through the component instead of the handle's own Stop, so that route is
            // checked against a stale handle too.
            return new Case(() => stale.IsRunning, () => h.StopCoroutine(stale), () => fresh.IsRunning, stale.SharesRoutineWith(fresh));
        },
        ["routine whose owner was destroyed"] = (w, h) =>
        {
            var stale = h.StartCoroutine(Wait(1f));
            w.Destroy(h.GameObject);
            w.StepSeconds(0.1);
            // The first host is gone, so another component starts the fresh run. Sharing the
            // object then also shows that the pool is not tied to one component.
            var other = w.CreateObject("other").AddComponent<Host>();
            var fresh = other.StartCoroutine(Wait(1f));
            return new Case(() => stale.IsRunning, stale.Stop, () => fresh.IsRunning, stale.SharesRoutineWith(fresh));
        },
        ["tween that finished"] = (w, h) =>
        {
            var stale = w.Tweens.Play(() => h.Value, v => h.Value = v, 1f, 0.1f, h);
            w.StepSeconds(0.5);
            var fresh = w.Tweens.Play(() => h.Value, v => h.Value = v, 0f, 1f, h);
            return new Case(() => stale.IsActive, () => stale.Kill(), () => fresh.IsActive, stale.SharesTweenWith(fresh));
        },
        ["tween killed and replaced"] = (w, h) =>
        {
            var stale = w.Tweens.Play(() => h.Value, v => h.Value = v, 1f, 1f, h);
            stale.Kill();
            w.Step();
            var fresh = w.Tweens.Play(() => h.Value, v => h.Value = v, 0f, 1f, h);
            // Killing with complete: true is the stronger request: if it reached the fresh tween,
            // that tween would end and FreshActive would turn false.
            return new Case(() => stale.IsActive, () => stale.Kill(complete: true), () => fresh.IsActive, stale.SharesTweenWith(fresh));
        },
        ["tween whose target was destroyed"] = (w, h) =>
        {
            var stale = w.Tweens.Play(() => h.Value, v => h.Value = v, 1f, 1f, h);
            w.Destroy(h.GameObject);
            w.StepSeconds(0.1);
            var other = w.CreateObject("other").AddComponent<Host>();
            var fresh = w.Tweens.Play(() => other.Value, v => other.Value = v, 1f, 1f, other);
            return new Case(() => stale.IsActive, () => stale.Kill(), () => fresh.IsActive, stale.SharesTweenWith(fresh));
        },
        ["timed call that ran"] = (w, h) =>
        {
            var stale = h.Schedule(h.Tick, 0.1f);
            w.StepSeconds(0.5);
            var fresh = h.Schedule(h.Tick, 1f);
            return new Case(() => stale.IsPending, stale.Cancel, () => fresh.IsPending, stale.SharesEntryWith(fresh));
        },
        ["timed call cancelled with its component's others"] = (w, h) =>
        {
            var stale = h.ScheduleRepeating(h.Tick, 0.1f, 0.1f);
            h.CancelScheduled();
            w.Step();
            var fresh = h.ScheduleRepeating(h.Tick, 0.1f, 0.1f);
            return new Case(() => stale.IsPending, stale.Cancel, () => fresh.IsPending, stale.SharesEntryWith(fresh));
        },
        ["timed call whose owner was destroyed"] = (w, h) =>
        {
            var stale = h.ScheduleRepeating(h.Tick, 0.1f, 0.1f);
            w.Destroy(h.GameObject);
            w.StepSeconds(0.2);
            var other = w.CreateObject("other").AddComponent<Host>();
            // The fresh call belongs to another component, so a stale Cancel that got through
            // would stop a stranger's timer.
            var fresh = other.ScheduleRepeating(other.Tick, 0.1f, 0.1f);
            return new Case(() => stale.IsPending, stale.Cancel, () => fresh.IsPending, stale.SharesEntryWith(fresh));
        },
    };

    /// <summary>
    /// Only the names travel as theory data; the theory looks the delegates up in Cases, and each
    /// test is reported under a readable name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_stale_handle_does_nothing_and_never_reaches_the_next_run(string name)
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        world.Step();
        var c = Cases[name](world, host);

        // The case only proves something when the fresh run really took over the stale one's pooled object.
        Assert.True(c.SameObject);
        Assert.False(c.StaleActive());
        Assert.True(c.FreshActive());
        // Stopping twice checks that the first stale stop does not leave the handle in a state
        // where the second one throws or takes effect.
        var error = Record.Exception(() =>
        {
            c.StopStale();
            c.StopStale();
        });
        Assert.Null(error);
        Assert.False(c.StaleActive());
        Assert.True(c.FreshActive());
        // A wrongly delivered stop might show only once the world advances, so the fresh run is
        // checked again after a frame.
        world.Step();
        Assert.True(c.FreshActive());
    }

    [Fact]
    public void A_routine_waiting_on_a_finished_run_is_not_held_up_by_the_next_run_of_the_same_pooled_routine()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var inner = host.StartCoroutine(Wait(0.1f));
        var log = new List<long>();
        host.StartCoroutine(WaitFor(inner, world, log));
        world.StepSeconds(0.2);
        // The finished routine goes back to the pool and runs again for someone else; the waiter already moved on.
        host.StartCoroutine(Wait(5f));
        world.StepSeconds(0.2);
        // The new routine waits 5 s and only about 0.4 s have passed. A waiter that followed the
        // pooled object instead of the finished run would still be held, leaving the log empty.
        Assert.Single(log);
    }

    private static IEnumerator<object?> WaitFor(RoutineHandle handle, World world, List<long> log)
    {
        // Yielding a handle suspends this routine until the run it names is over, so the log gains
        // its entry only on resuming.
        yield return handle;
        log.Add(world.FrameCount);
    }
}
