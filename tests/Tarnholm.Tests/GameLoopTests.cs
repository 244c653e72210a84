/*
 * Drives the game loop without a window and checks what it shows, draws and counts, and when it
 * wants to close. The tests start a loop on in-memory services, call BeginFrame, then Step, and
 * read the loop's state before Shutdown. The replay test first records a demo battle to a file in
 * a temporary folder and has the loop play it.
 */
using Tarnholm.Game;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Tests;

/// <summary>The game loop the window pumps: what it shows, what it lists to draw and when it asks to close.</summary>
public sealed class GameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder, and
    /// Dispose deletes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tarnholm-loop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The settings path names a file not expected to exist, and the environment lookup returns
    /// null, so the machine's own settings do not reach the tests.
    /// </summary>
    private static GameServices Services() => new()
    {
        Log = new MemoryLog(),
        Preferences = new MemoryPreferences(),
        Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-such-settings.json"), new MemoryLog(), environment: _ => null),
        Analytics = new MemoryAnalytics(),
        Audio = new SilentAudioOutput(),
    };

    /// <summary>The first seconds of a demo battle, written as a replay file.</summary>
    private string RecordedDemo()
    {
        var world = GameBoot.CreateWorld(Services(), new BootOptions(7, GameScenes.Game, Demo: true));
        DemoRunner.RunHeadless(world, 20);
        var recorder = world.Get<ReplayRecorder>();
        // Recording has to be stopped before Finished is read; the file is taken from there.
        recorder.StopRecording();
        var path = Path.Combine(folder, "battle.replay");
        File.WriteAllBytes(path, recorder.Finished!.ToBytes());
        return path;
    }

    /// <summary>
    /// Keeps the drawing order and drops the rest of the layer, so a comparison checks both which
    /// worlds are drawn and in what sequence.
    /// </summary>
    private static (World World, bool Scene)[] Drawn(GameLoop loop) => [.. loop.Layers().Select(l => (l.World, l.Scene))];

    [Fact]
    public void The_game_shows_its_own_world_scene_then_interface_and_closes_once_the_player_quits()
    {
        var loop = GameLoop.Start(Services(), new BootOptions(3, GameScenes.Game), new LaunchOptions());
        loop.BeginFrame();
        loop.Step(3);
        var world = loop.Shown;

        Assert.Equal([(world, true), (world, false)], Drawn(loop));
        Assert.Same(world, loop.Counted);
        Assert.True(loop.CanFastForward);
        Assert.False(loop.WatchesReplay);
        Assert.False(loop.WantsToClose);

        world.Register(new QuitRequest());
        Assert.True(loop.WantsToClose);
        loop.Shutdown();
    }

    [Theory]
    [InlineData(1f, 6, 18)]
    [InlineData(0f, 6, 3)]
    [InlineData(1f, 1, 3)]
    public void A_faster_clock_plays_more_steps_per_frame_unless_the_battle_is_paused(float timeScale, int stepsPerFrame, int expected)
    {
        var loop = GameLoop.Start(Services(), new BootOptions(3, GameScenes.Game), new LaunchOptions());
        loop.BeginFrame();
        var world = loop.Shown;
        world.Register(new ClockSpeed { StepsPerFrame = stepsPerFrame });
        world.TimeScale = timeScale;
        var before = world.FrameCount;
        loop.Step(3);
        Assert.Equal(expected, world.FrameCount - before);
        loop.Shutdown();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_file_watched_alone_shows_its_battle_under_the_viewer_s_controls(bool boardOnly)
    {
        var loop = GameLoop.Start(Services(), new BootOptions(1), new LaunchOptions { ReplayFile = RecordedDemo(), ReplaySeek = 5, BoardOnly = boardOnly });
        loop.BeginFrame();
        // Taken before the replay settles, while the viewer's controls are the shown world; the
        // battle's own world is read from Counted later.
        var controls = loop.Shown;
        Assert.False(loop.Settled);
        Assert.False(loop.CanFastForward);
        // The cap of 1000 steps makes a replay that does not settle fail the next assertion
        // instead of hanging.
        for (var i = 0; i < 1000 && !loop.Settled; i++) loop.Step(1);
        Assert.True(loop.Settled);

        var battle = loop.Counted!;
        Assert.NotSame(controls, battle);
        Assert.NotNull(battle.TryGet<GameManager>());
        (World, bool)[] expected = boardOnly ? [(battle, true)] : [(battle, true), (battle, false), (controls, false)];
        // Order matters: the battle's scene, its interface, then the controls on top. With
        // BoardOnly just the scene remains.
        Assert.Equal(expected, Drawn(loop));
        Assert.True(loop.WatchesReplay);
        Assert.False(loop.WantsToClose);
        loop.Shutdown();
    }
}
