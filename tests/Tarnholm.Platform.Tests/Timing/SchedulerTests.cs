/*
 * Tests when timed calls run, in what order, and how they are cancelled, by recording the world's
 * frame number inside each callback. Time advances in frames of 1/60 s, so expected times are
 * written as frame numbers. The largest test drives random scheduling and cancelling through both
 * the real scheduler and ModelScheduler, a slow and simple reference, and compares what ran after
 * every frame. The remaining tests cover single handles, destroyed owners and calls scheduled from
 * Start.
 */
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Platform.Tests.Timing;

public class SchedulerTests
{
    private sealed class Ticker : Component
    {
        public readonly List<long> Frames = new();
        public readonly List<long> Others = new();
        public void Tick() => Frames.Add(World.FrameCount);
        public void Other() => Others.Add(World.FrameCount);
    }

    [Fact]
    public void Repeating_invocation_runs_first_after_its_delay_then_every_period_without_drift()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        t.ScheduleRepeating(t.Tick, 1f, 0.1f);
        world.StepSeconds(3600); // an hour of battle
        Assert.Equal(60, t.Frames[0]);
        Assert.Equal(66, t.Frames[1]);
        Assert.Equal(72, t.Frames[2]);
        // 1 + k·0.1 s lands exactly on frame 60 + 6k even after an hour.
        Assert.Equal(60 + 6L * (t.Frames.Count - 1), t.Frames[^1]);
        // 3600 s is 216000 frames. The first call is on frame 60 and then one comes every 6
        // frames: (216000 - 60) / 6 + 1 = 35991.
        Assert.Equal(35991, t.Frames.Count);
    }

    // A busy battle's worth of calls (repeating and one-off, cancelled through their handles or all of a component's
    // at once, between frames and by other calls while a frame's calls run) must run in exactly the order of the plain rule: every call due by now, earliest first,
    // ties in the order they were scheduled, each at most once a frame.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Calls_run_in_due_order_under_heavy_scheduling_and_cancelling(int seed)
    {
        var world = new World();
        var log = new List<(long Frame, int Id, string Name)>();
        var model = new ModelScheduler();
        var callers = new List<Caller>();
        // ModelScheduler.RunDue wraps caller ids with a literal 12, so this count and that number
        // must change together.
        for (var i = 0; i < 12; i++)
        {
            var c = world.CreateObject("c" + i).AddComponent<Caller>();
            c.Id = i;
            c.Log = log;
            c.All = callers;
            callers.Add(c);
        }
        var handles = new Dictionary<(int, string), List<TimedCall>>();
        var random = new Random(seed);
        // Tick and Tock are listed twice, so Kill is drawn one time in five and does not wipe out
        // most of the schedule.
        string[] names = [nameof(Caller.Tick), nameof(Caller.Tock), nameof(Caller.Tick), nameof(Caller.Tock), nameof(Caller.Kill)];
        for (var frame = 0; frame < 1200; frame++)
        {
            for (var op = random.Next(4); op > 0; op--)
            {
                var c = callers[random.Next(callers.Count)];
                var name = names[random.Next(names.Length)];
                // Of 20 equally likely rolls, 13 schedule a call, 6 cancel one name on one caller,
                // and 1 cancels everything that caller has.
                var roll = random.Next(20);
                if (roll < 13)
                {
                    // Delays run from 0 to 1.95 s and periods from 0.05 to 0.55 s, all in steps of
                    // 0.05 s, which is three frames. The coarse grid makes many calls fall due
                    // together, which exercises the tie rule. Kill is always a one-off.
                    var delay = random.Next(0, 40) / 20f;
                    var period = name == nameof(Caller.Kill) || random.Next(3) == 0 ? 0f : random.Next(1, 12) / 20f;
                    var call = c.Call(name);
                    var handle = period > 0 ? c.ScheduleRepeating(call, delay, period) : c.Schedule(call, delay);
                    if (!handles.TryGetValue((c.Id, name), out var list)) handles[(c.Id, name)] = list = new List<TimedCall>();
                    list.Add(handle);
                    model.Schedule(world.Time, c.Id, name, delay, period);
                }
                else if (roll < 19)
                {
                    // The model cancels by name, so each handle ever given out for that name is
                    // cancelled here to match. Many belong to calls that have already run, which
                    // also tests that stale handles are harmless.
                    if (handles.TryGetValue((c.Id, name), out var list))
                        foreach (var handle in list) handle.Cancel();
                    model.Cancel(c.Id, name);
                }
                else
                {
                    c.CancelScheduled();
                    model.Cancel(c.Id, null);
                }
            }
            var before = log.Count;
            world.Step();
            // The model runs after the step so that it uses the time and frame number the real
            // calls saw. Only log entries added by this step are compared, and their order counts.
            var expected = model.RunDue(world.Time, world.FrameCount);
            var actual = log.GetRange(before, log.Count - before);
            Assert.True(expected.SequenceEqual(actual), $"frame {world.FrameCount}: expected {string.Join(" ", expected)} got {string.Join(" ", actual)}");
        }
        // Guards against a run in which both sides agree merely because almost nothing was
        // scheduled.
        Assert.True(log.Count > 500, $"only {log.Count} calls ran");
    }

    private sealed class Caller : Component
    {
        public int Id;
        public List<(long, int, string)> Log = null!;
        public List<Caller> All = null!;
        public void Tick() => Log.Add((World.FrameCount, Id, nameof(Tick)));
        public void Tock() => Log.Add((World.FrameCount, Id, nameof(Tock)));

        /// <summary>
        /// The same name selects the delegate here and identifies the call in the model. Any name
        /// other than Tick or Tock gives Kill.
        /// </summary>
        public Action Call(string name) => name switch
        {
            nameof(Tick) => Tick,
            nameof(Tock) => Tock,
            _ => Kill,
        };

        // Cancels the next caller's calls while this frame's calls are still running.
        public void Kill()
        {
            Log.Add((World.FrameCount, Id, nameof(Kill)));
            // The index wraps, so caller 11 cancels the calls of caller 0.
            All[(Id + 1) % All.Count].CancelScheduled();
        }
    }

    /// <summary>The rule written out plainly: a list scanned and sorted every frame.</summary>
    private sealed class ModelScheduler
    {
        private sealed class Call
        {
            public int Id;
            public string Name = "";
            /// <summary>
            /// Origin is the first due time and stays fixed; Due moves forward from it as Count
            /// grows.
            /// </summary>
            public double Origin, Period, Due;
            public long Count, Sequence;
            public bool Cancelled;
        }

        private readonly List<Call> calls = new();
        private long sequence;

        /// <summary>
        /// A negative delay counts as zero. The rising sequence number records scheduling order for
        /// breaking ties.
        /// </summary>
        public void Schedule(double now, int id, string name, float delay, float period) =>
            calls.Add(new Call { Id = id, Name = name, Origin = now + Math.Max(0f, delay), Due = now + Math.Max(0f, delay), Period = period, Sequence = sequence++ });

        /// <summary>
        /// Only marks the calls, so RunDue can see a cancellation made while it is working through
        /// its list. A null name matches every call of that id.
        /// </summary>
        public void Cancel(int id, string? name)
        {
            foreach (var c in calls)
                if (c.Id == id && (name is null || c.Name == name)) c.Cancelled = true;
        }

        public List<(long, int, string)> RunDue(double now, long frame)
        {
            var ran = new List<(long, int, string)>();
            // The list is fixed before anything runs, so a repeating call gets at most one run per
            // frame even when its next due time has already passed. The tolerance of 1e-6 s keeps
            // rounding in the summed frame time from pushing a call into the next frame.
            var due = calls.Where(c => !c.Cancelled && c.Due <= now + 1e-6).OrderBy(c => c.Due).ThenBy(c => c.Sequence).ToList();
            foreach (var c in due)
            {
                // An earlier Kill in this same frame may have cancelled a call that was already in
                // the list.
                if (c.Cancelled) continue;
                if (c.Period > 0)
                {
                    c.Count++;
                    // Multiplying from the origin avoids adding up rounding errors: with origin 1
                    // and period 0.1, the due time after the third run is 1 + 3 × 0.1 = 1.3.
                    c.Due = c.Origin + c.Count * c.Period;
                }
                else
                {
                    c.Cancelled = true;
                }
                ran.Add((frame, c.Id, c.Name));
                if (c.Name == "Kill") Cancel((c.Id + 1) % 12, null);
            }
            calls.RemoveAll(c => c.Cancelled);
            return ran;
        }
    }

    [Fact]
    public void Cancelling_one_call_through_its_handle_leaves_the_components_other_calls_running()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        var tick = t.ScheduleRepeating(t.Tick, 0.5f, 0.5f);
        var other = t.Schedule(t.Other, 2f);
        Assert.True(tick.IsPending);
        world.StepSeconds(1);
        tick.Cancel();
        Assert.False(tick.IsPending);
        Assert.True(other.IsPending);
        Assert.True(t.HasScheduled);
        world.StepSeconds(2);
        // The repeating call ran at 0.5 s and 1 s before it was cancelled. The one-off, due at 2
        // s, still runs on frame 120.
        Assert.Equal(2, t.Frames.Count);
        Assert.Equal([120L], t.Others);
        Assert.False(other.IsPending);
        Assert.False(t.HasScheduled);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_invocations()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        t.ScheduleRepeating(t.Tick, 0.1f, 0.1f);
        Component.Destroy(t.GameObject);
        world.StepSeconds(1);
        Assert.Empty(t.Frames);
    }

    private sealed class StartsTicking : Component
    {
        public long StartedAt = -1;
        public readonly List<long> Frames = new();
        public float Delay;

        /// <summary>
        /// Delay is read here, so the test relies on Start running after AddComponent has returned
        /// and the field has been set.
        /// </summary>
        protected override void Start()
        {
            StartedAt = World.FrameCount;
            ScheduleRepeating(() => Frames.Add(World.FrameCount), Delay, 0.5f);
        }
    }

    /// <summary>
    /// The frame offset is the delay times 60. A zero delay has to run in the very frame in which
    /// Start ran.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.5f, 30)]
    public void A_repeating_call_started_from_start_first_runs_after_its_delay_and_with_none_in_the_frame_it_started(float delay, int framesLater)
    {
        var world = new World();
        world.Step();
        var t = world.CreateObject("t").AddComponent<StartsTicking>();
        t.Delay = delay;
        // 1.1 s is 66 frames, enough for the slowest case, whose second call comes 60 frames after
        // Start.
        world.StepSeconds(1.1);
        Assert.Equal(t.StartedAt + framesLater, t.Frames[0]);
        Assert.Equal(t.Frames[0] + 30, t.Frames[1]);
    }
}
