using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Scenes;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Loads scenes behind a progress bar and hands the arriving scene its <c>way</c> (what to do once loaded).
/// A scene that is not on the build list yet is not loaded; the request stays visible in <see cref="Refused"/>.
/// </summary>
public sealed class LoadingPanel : Component, IUpdatable
{
    private SceneLoad? load;

    public static LoadingPanel instance => World.Current.Get<LoadingPanel>();

    /// <summary>The progress bar's fill, 0 to 1.</summary>
    public float bar { get; private set; }

    /// <summary>Whether the loading panel is shown.</summary>
    public bool panel { get; private set; }

    public string? RequestedScene { get; private set; }

    /// <summary>The way of the last load, for the arriving scene to apply.</summary>
    public int PendingWay { get; private set; }

    public bool Refused { get; private set; }

    protected override void Awake()
    {
        var other = World.TryGet<LoadingPanel>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        World.Register(this);
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => World.Unregister(this);

    public void LoadScene(string sceneName, int way)
    {
        RequestedScene = sceneName;
        PendingWay = way;
        Refused = !World.Scenes.Contains(sceneName);
        if (Refused)
        {
            GameServices.Of(World).Log.Warn($"scene '{sceneName}' is not on the build list; staying in this scene");
            return;
        }
        panel = true;
        bar = 0f;
        load = World.Scenes.LoadSceneAsync(sceneName);
    }

    /// <summary>The arriving scene takes its way once; later reads give 0.</summary>
    public int TakeWay()
    {
        var w = PendingWay;
        PendingWay = 0;
        return w;
    }

    public void Update()
    {
        if (load is null) return;
        bar = load.Progress;
        if (!load.IsDone) return;
        panel = false;
        load = null;
    }
}
