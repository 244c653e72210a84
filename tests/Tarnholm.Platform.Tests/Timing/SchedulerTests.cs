using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Platform.Tests.Timing;

public class SchedulerTests
{
    private sealed class Ticker : Component
    {
        public readonly List<long> Frames = new();
        public readonly List<long> Others = new();
        private void Tick() => Frames.Add(World.FrameCount);
        private void Other() => Others.Add(World.FrameCount);
    }

    [Fact]
    public void Repeating_invocation_runs_first_after_its_delay_then_every_period_without_drift()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 1f, 0.1f);
        world.StepSeconds(3600); // an hour of battle
        Assert.Equal(60, t.Frames[0]);
        Assert.Equal(66, t.Frames[1]);
        Assert.Equal(72, t.Frames[2]);
        // 1 + k·0.1 s lands exactly on frame 60 + 6k even after an hour.
        Assert.Equal(60 + 6L * (t.Frames.Count - 1), t.Frames[^1]);
        Assert.Equal(35991, t.Frames.Count);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_invocations_running()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 0.5f, 0.5f);
        t.Invoke("Other", 2f);
        Assert.True(t.IsInvoking("Tick"));
        world.StepSeconds(1);
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking("Other"));
        world.StepSeconds(2);
        Assert.Equal(2, t.Frames.Count);
        Assert.Equal([120L], t.Others);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_invocations()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        Component.Destroy(t.GameObject);
        world.StepSeconds(1);
        Assert.Empty(t.Frames);
    }

    [Fact]
    public void Unknown_method_names_fail_when_scheduled()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Ticker>();
        Assert.Throws<MissingMethodException>(() => t.Invoke("Nope", 1));
    }
}
