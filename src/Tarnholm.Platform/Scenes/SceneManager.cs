using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Platform.Scenes;

/// <summary>A scene on the build list: its name and the builder that puts its objects together.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>A scene load under way; routines can yield it, the loading screen reads its progress.</summary>
public sealed class SceneLoad : IYieldInstruction
{
    internal SceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The build list and scene loading. Loading unloads every object that is not kept across loads, then runs the
/// new scene's builder; the switch happens at the end of a frame, never in the middle of one.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> buildList = new();
    private SceneLoad? pending;
    private int framesLoading;

    /// <summary>Frames an asynchronous load takes before the switch; the progress climbs across them.</summary>
    public int LoadFrames { get; set; } = 6;

    internal SceneManager(World world) => this.world = world;

    public SceneDefinition? ActiveScene { get; private set; }
    public int SceneCountInBuildList => buildList.Count;
    public bool IsLoading => pending is not null;
    public SceneLoad? CurrentLoad => pending;

    /// <summary>Raised after a scene's builder has run.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public void Add(string name, Action<World> build) => buildList.Add(new SceneDefinition(name, build));

    public SceneDefinition GetByIndex(int index) =>
        index >= 0 && index < buildList.Count ? buildList[index] : throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build position {index}");

    public SceneDefinition GetByName(string name)
    {
        foreach (var s in buildList)
        {
            if (s.Name == name) return s;
        }
        throw new ArgumentException($"scene '{name}' is not on the build list", nameof(name));
    }

    public bool Contains(string name) => buildList.Exists(s => s.Name == name);

    /// <summary>Loads at the end of the current frame.</summary>
    public SceneLoad LoadScene(string name) => Begin(GetByName(name), immediate: true);

    public SceneLoad LoadScene(int index) => Begin(GetByIndex(index), immediate: true);

    /// <summary>Loads over a few frames with rising progress; the returned operation completes after the switch.</summary>
    public SceneLoad LoadSceneAsync(string name) => Begin(GetByName(name), immediate: false);

    public SceneLoad LoadSceneAsync(int index) => Begin(GetByIndex(index), immediate: false);

    /// <summary>Builds a scene right now (start-up, tests).</summary>
    public void LoadNow(string name) => Switch(GetByName(name));

    private SceneLoad Begin(SceneDefinition scene, bool immediate)
    {
        // A newer request replaces one that has not switched in yet.
        var load = new SceneLoad(scene);
        pending = load;
        framesLoading = immediate ? LoadFrames : 0;
        return load;
    }

    internal void FinishPendingLoad()
    {
        var load = pending;
        if (load is null) return;
        framesLoading++;
        if (framesLoading < LoadFrames)
        {
            load.Progress = Math.Min(0.9f, 0.9f * framesLoading / LoadFrames);
            return;
        }
        pending = null;
        load.Progress = 0.9f;
        Switch(load.Scene);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    private void Switch(SceneDefinition scene)
    {
        world.MakeCurrent();
        world.UnloadSceneObjects();
        ActiveScene = scene;
        scene.Build(world);
        SceneLoaded?.Invoke(scene);
    }
}
