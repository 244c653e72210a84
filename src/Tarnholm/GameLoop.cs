using Tarnholm.Game;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Host;
using Tarnholm.Platform.Scene;

namespace Tarnholm;

/// <summary>
/// The game as the window pumps it: its own world, or a replay viewer over it while one is open (or alone, for
/// "replay FILE"), and the demo's recording written once the battle is over.
/// </summary>
internal sealed class GameLoop : IGameLoop
{
    private readonly GameServices services;
    private readonly World world;
    // The viewer "replay FILE" opened; null when the game runs.
    private readonly ReplayViewer? standalone;
    private readonly string? record;
    private readonly bool boardOnly;
    private readonly List<DrawLayer> layers = new(3);
    private ReplayViewer? viewer;
    private bool recordWritten;
    private int ended;

    private GameLoop(GameServices services, World world, ReplayViewer? standalone, string? record, bool boardOnly)
    {
        this.services = services;
        this.world = world;
        this.standalone = standalone;
        this.record = record;
        this.boardOnly = boardOnly;
        recordWritten = record is null;
        Shown = world;
    }

    /// <summary>Builds the game's world (or opens the replay file given, sought to its starting point) once the window is up.</summary>
    public static GameLoop Start(GameServices services, BootOptions boot, LaunchOptions options)
    {
        // "replay FILE" shows the viewer alone; otherwise the game runs and may open the viewer from its history.
        var standalone = options.ReplayFile is { } replayPath ? ReplayViewer.FromLoad(services, () => ReplayCommand.Read(replayPath)) : null;
        // A refused file has no battle to seek in (and a seek there would never end).
        if (standalone is { File: not null } && options.ReplaySeek is { } seekTo) standalone.Seek((int)Math.Round(seekTo / World.FixedStep));
        var world = standalone?.Controls ?? GameBoot.CreateWorld(services, boot);
        return new GameLoop(services, world, standalone, options.Record, options.BoardOnly);
    }

    private bool seekPrinted;

    public World Shown { get; private set; }

    public bool Settled => standalone is not { Seeking: true };

    public bool CanFastForward => viewer is null;

    public World? Counted => viewer is { IsOpen: true } ? viewer.Battle : world;

    public bool WatchesReplay => standalone is not null;

    // The request is registered only once the player asks to quit.
    public bool WantsToClose => world.TryGet<QuitRequest>() is not null || standalone is { IsOpen: false };

    public void BeginFrame()
    {
        world.MakeCurrent();
        // The game's world has no viewer registered unless the player opened one from the history.
        viewer = standalone ?? world.TryGet<ReplayViewer>();
        Shown = viewer is { IsOpen: true } ? viewer.Controls : world;
    }

    public void Step(int due)
    {
        if (viewer is { IsOpen: true })
        {
            var seeking = viewer.Seeking;
            viewer.Advance(due);
            // The seek a replay watched from its file starts at: what it cost, beside the frame figures.
            if (seeking && !viewer.Seeking && viewer == standalone && !seekPrinted && viewer.LastSeekMilliseconds is { } ms)
            {
                seekPrinted = true;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"seek: to_s={viewer.Run!.SecondsAt(viewer.Frame):0.0} ms={ms:0.0}"));
            }
        }
        else
        {
            // Only a practice waiting for the income to double asks for a faster clock; a paused battle's panels
            // keep their own pace.
            var speed = world.TimeScale > 0f ? Math.Max(1, world.TryGet<ClockSpeed>()?.StepsPerFrame ?? 1) : 1;
            var steps = due * speed;
            for (var i = 0; i < steps; i++) world.Step();
        }
        // Outside a battle the game's world has no recorder.
        if (!recordWritten && world.TryGet<ReplayRecorder>()?.Finished is not null)
        {
            GameApp.WriteRecording(world, record, stopNow: false);
            recordWritten = true;
        }
    }

    public IReadOnlyList<DrawLayer> Layers()
    {
        layers.Clear();
        if (viewer is { IsOpen: true })
        {
            if (viewer.Battle is { } battle)
            {
                layers.Add(new DrawLayer(battle, Scene: true));
                if (!boardOnly) layers.Add(new DrawLayer(battle, Scene: false));
            }
            if (!boardOnly) layers.Add(new DrawLayer(viewer.Controls, Scene: false));
        }
        else
        {
            layers.Add(new DrawLayer(world, Scene: true));
            layers.Add(new DrawLayer(world, Scene: false));
        }
        return layers;
    }

    public void Stop()
    {
        if (!recordWritten) GameApp.WriteRecording(world, record, stopNow: true);
        recordWritten = true;
    }

    public void Shutdown()
    {
        if (Interlocked.Exchange(ref ended, 1) == 0) GameShutdown.Run(world, services);
    }
}
