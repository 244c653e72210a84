/*
 * Pins down when a World calls the hooks of its components, and how transforms behave when they
 * are reparented or aimed. Awake and OnEnable run while a component is being added; Start, Update,
 * LateUpdate and pending destruction run inside World.Step. The Recorder component writes each
 * hook to a list, so the tests compare whole sequences and notice missing, repeated or misplaced
 * calls. Probe and Spawner act from within a hook, to test what other components look like at that
 * moment.
 */
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Tests.Scene;

public class LifeCycleTests
{
    private sealed class Recorder : Component, IUpdatable, ILateUpdatable
    {
        public readonly List<string> Log = new();
        public string Tag = "";
        protected override void Awake() => Log.Add(Tag + "Awake");
        protected override void OnEnable() => Log.Add(Tag + "OnEnable");
        protected override void Start() => Log.Add(Tag + "Start");
        public void Update() => Log.Add(Tag + "Update");
        public void LateUpdate() => Log.Add(Tag + "LateUpdate");
        protected override void OnDisable() => Log.Add(Tag + "OnDisable");
        protected override void OnDestroy() => Log.Add(Tag + "OnDestroy");
    }

    [Fact]
    public void Components_go_through_the_life_cycle_in_order()
    {
        var world = new World();
        var obj = world.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        // No step has run yet, so both hooks must come from AddComponent itself.
        Assert.Equal(["Awake", "OnEnable"], r.Log);

        world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Log);

        r.Log.Clear();
        obj.SetActive(false);
        // This step adds nothing to the log, which shows that inactive objects are not updated.
        // Start is not repeated after reactivation either.
        world.Step();
        obj.SetActive(true);
        Assert.Equal(["OnDisable", "OnEnable"], r.Log);

        r.Log.Clear();
        Component.Destroy(obj);
        Assert.Empty(r.Log); // destruction waits for the end of the frame
        world.Step();
        // The object still gets its full last frame, and OnDisable comes before OnDestroy.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Template_components_all_exist_before_the_first_awake()
    {
        var world = new World();
        var seen = new List<bool>();
        var template = new Template("t", go =>
        {
            // Probe goes in before Recorder on purpose. If Awake ran as each component was added,
            // Probe would find no Recorder and record false.
            go.AddComponent(new Probe(seen));
            go.AddComponent<Recorder>();
        });
        world.Instantiate(template);
        Assert.Equal([true], seen);
    }

    private sealed class Probe(List<bool> seen) : Component
    {
        protected override void Awake() => seen.Add(GetComponent<Recorder>() is not null);
    }

    [Fact]
    public void Delayed_destruction_happens_at_the_end_of_the_frame_it_falls_due_in()
    {
        var world = new World();
        var obj = world.CreateObject("a");
        var child = world.CreateObject("child", obj.Transform);
        Component.Destroy(obj, 1f);
        // Runs 59 frames of 1/60 s, which ends just short of the one second delay.
        world.StepSeconds(59 / 60.0);
        Assert.False(obj.IsDestroyed);
        world.Step(); // frame 60: t = 1.0
        Assert.True(obj.IsDestroyed);
        // Destroying a parent takes its children along, though only the parent was passed to
        // Destroy.
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame()
    {
        var world = new World();
        var spawner = world.CreateObject("s").AddComponent<Spawner>();
        world.Step();
        Assert.NotNull(spawner.Spawned);
        // Spawned appeared in the middle of the update pass, and must not be drawn into that same
        // pass.
        Assert.Empty(spawner.Spawned!.Log.FindAll(s => s == "Update"));
        world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], spawner.Spawned.Log);
    }

    private sealed class Spawner : Component, IUpdatable
    {
        public Recorder? Spawned;
        /// <summary>
        /// The ??= keeps later updates from spawning again, so the log checked after the second
        /// step belongs to the same Recorder.
        /// </summary>
        public void Update() => Spawned ??= World.CreateObject("spawned").AddComponent<Recorder>();
    }

    [Fact]
    public void Set_parent_keeps_world_position_when_asked()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2);
        var child = world.CreateObject("c");
        child.Transform.Position = new System.Numerics.Vector3(4, 2, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), child.Transform.Position);
        // The local position undoes the parent's offset and then its scale: (4 - 10) / 2 = -3, 2 /
        // 2 = 1 and 0 / 2 = 0.
        Assert.Equal(new System.Numerics.Vector3(-3, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(0, child.Transform.GetSiblingIndex());
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.LookAt(new System.Numerics.Vector3(5, 0, 0));
        var f = a.Transform.Forward;
        // Compared to four decimals, because the direction comes out of floating-point rotation
        // maths.
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }
}
