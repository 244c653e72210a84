/*
 * Pins down when routine bodies run, frame by frame. The iterator methods write the current frame
 * number into a shared list at each step, and the tests compare the whole list, so order and
 * timing are checked together. The world advances 60 frames per second, which turns waits in
 * seconds into exact frame numbers. Further tests cover stopping from inside a routine,
 * deactivating its object, and resuming awaited tasks on the game thread.
 */
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Platform.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator<object?> Steps(World w, List<string> log)
    {
        log.Add($"first@{w.FrameCount}");
        yield return null;
        log.Add($"frame@{w.FrameCount}");
        yield return new WaitForSeconds(0.2f);
        log.Add($"seconds@{w.FrameCount}");
        yield return Nested(w, log);
        log.Add($"after-nested@{w.FrameCount}");
    }

    private static IEnumerator<object?> Nested(World w, List<string> log)
    {
        log.Add($"nested@{w.FrameCount}");
        yield return new WaitForFrames(2);
        log.Add($"nested-end@{w.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_waits_resume_on_the_right_frame()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        world.StepSeconds(1); // frame 60
        var log = new List<string>();
        var r = host.StartCoroutine(Steps(world, log));
        // The body runs up to its first yield inside StartCoroutine, before any further frame is
        // stepped.
        Assert.Equal(["first@60"], log);
        world.StepSeconds(1);
        // A null yield waits one frame, 60 to 61; 0.2 seconds is 12 frames, giving 73; the nested
        // body starts in that same frame and waits two, giving 75. The parent then resumes on 75
        // without losing a frame.
        Assert.Equal(["first@60", "frame@61", "seconds@73", "nested@73", "nested-end@75", "after-nested@75"], log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// Two levels of nesting, followed by a second nested body, so a parent must be able to wait on
    /// a child more than once.
    /// </summary>
    private static IEnumerator<object?> Outer(World w, List<string> log)
    {
        log.Add($"outer@{w.FrameCount}");
        yield return Middle(w, log);
        log.Add($"outer-end@{w.FrameCount}");
        yield return Nested(w, log);
        log.Add($"outer-done@{w.FrameCount}");
    }

    private static IEnumerator<object?> Middle(World w, List<string> log)
    {
        log.Add($"middle@{w.FrameCount}");
        yield return Nested(w, log);
        yield return null;
        log.Add($"middle-end@{w.FrameCount}");
    }

    [Fact]
    public void Nested_bodies_two_deep_resume_their_parents_in_order()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        world.Step(); // frame 1
        var log = new List<string>();
        host.StartCoroutine(Outer(world, log));
        Assert.Equal(["outer@1", "middle@1", "nested@1"], log);
        world.StepSeconds(0.2);
        // Nested ends on frame 3 and Middle resumes at once, but its null yield moves it to 4.
        // Outer continues on 4 and starts Nested again, which ends on 6.
        Assert.Equal(["outer@1", "middle@1", "nested@1", "nested-end@3", "middle-end@4", "outer-end@4", "nested@4", "nested-end@6", "outer-done@6"], log);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Stop_all_ends_routines_but_the_current_step_finishes()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(SelfStopping(host, log));
        world.StepSeconds(1);
        Assert.Equal(["before", "after-stop"], log);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    /// <summary>
    /// Stops its own owner's routines in mid-step. Code already running can't be cut short, so the
    /// step goes on to the yield and only the part after it is dropped.
    /// </summary>
    private static IEnumerator<object?> SelfStopping(Component c, List<string> log)
    {
        log.Add("before");
        c.StopAllCoroutines();
        log.Add("after-stop");
        yield return null;
        log.Add("never");
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Steps(world, log));
        host.GameObject.SetActive(false);
        world.StepSeconds(1);
        // The first step ran on frame 0 when the routine started; the resume due on frame 1 must
        // not happen.
        Assert.Equal(["first@0"], log);
    }

    [Fact]
    public void Awaited_continuations_run_on_the_game_thread_within_the_next_frame()
    {
        var world = new World();
        var gameThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long ranAt = -1;
        var tcs = new TaskCompletionSource();
        // Must be set before Body runs, because the await captures the context that is current at
        // that moment.
        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        try
        {
            async Task Body()
            {
                await tcs.Task;
                ranOn = Environment.CurrentManagedThreadId;
                ranAt = world.FrameCount;
            }
            var t = Body();
            var worker = new Thread(() => tcs.SetResult());
            worker.Start();
            // Once Join returns, the result has been set, so a null ranOn means the continuation
            // was queued and did not run on the worker.
            worker.Join();
            Assert.Null(ranOn);
            world.Step();
            Assert.Equal(gameThread, ranOn);
            // The queued continuation runs during the step and already sees the new frame number.
            Assert.Equal(1, ranAt);
            Assert.True(t.IsCompleted);
        }
        finally
        {
            // Clears the context even when an assertion fails, so later work on this thread is not
            // posted to this world.
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
