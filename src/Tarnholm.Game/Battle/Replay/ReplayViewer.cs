using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// Watching a recorded battle again: the battle is fought anew in a world of its own (the "Game" scene, with the
/// file's placements put in for the player), under a small world of controls: pause, 1× to 8×, restart and a
/// timeline. Seeking fights the battle alone again from the start (or on from where it stands) to the chosen frame,
/// shows the scene as the battle stands there, then plays on from there. The
/// battle's world keeps nothing: no record, no energy, no files. While it is open the host shows it instead of the
/// game's own world, which waits where it was.
/// </summary>
public sealed class ReplayViewer
{
    private readonly GameServices home;
    private ReplayRun? run;
    private int? seekTarget;

    private ReplayViewer(GameServices home, ReplayFile? file, string? refusal)
    {
        this.home = home;
        File = file;
        Refusal = refusal;
        Controls = new World();
        Controls.Register(home);
        home.RegisterWidgetServices(Controls);
        if (file is not null) run = new ReplayRun(file, BattleServices(home));
        ReplayControls.Build(Controls, this);
        home.Log.Info(refusal is null ? "Replay opened." : $"Replay refused: {refusal}");
    }

    /// <summary>The file being watched; null when it was refused.</summary>
    public ReplayFile? File { get; }

    /// <summary>Why the file cannot be watched, or null.</summary>
    public string? Refusal { get; }

    public World Controls { get; }

    /// <summary>The world of the battle being watched; null when the file was refused.</summary>
    public World? Battle => run?.World;

    public ReplayRun? Run => run;

    public bool IsOpen { get; private set; } = true;

    /// <summary>Battle frames per shown frame: 0 paused, else 1, 2, 4 or 8.</summary>
    public int Speed { get; private set; } = 1;

    public int Frame => seekTarget ?? run?.Frame ?? 0;
    public int Frames => File?.Outcome.Frames ?? 0;
    public bool Seeking => seekTarget is not null;
    public bool AtEnd => run is { Ended: true } && seekTarget is null;

    /// <summary>How long the last seek took (the battle fought up to its frame and the scene shown there), or null before any.</summary>
    public double? LastSeekMilliseconds { get; private set; }

    /// <summary>Called when a seek has ended (the controls show where).</summary>
    internal Action? Sought { get; set; }

    /// <summary>Called when the viewer closes (the menu shows itself again).</summary>
    public Action? Closed { get; set; }

    /// <summary>Opens the viewer on a kept replay of the world's replays folder; a file that cannot be watched opens it on the reason.</summary>
    public static ReplayViewer Open(World home, string name)
    {
        var services = GameServices.Of(home);
        return Opened(home, () => services.Replays is not { } folder
            ? new ReplayViewer(services, null, "this game keeps no replays")
            : FromLoad(services, () => ReplayLibrary.Load(folder, name)));
    }

    /// <summary>Opens the viewer on a replay's bytes (one downloaded from the server); a file that cannot be watched opens it on the reason.</summary>
    public static ReplayViewer Open(World home, byte[] file)
    {
        var services = GameServices.Of(home);
        return Opened(home, () => FromLoad(services, () => ReplayFile.Parse(file)));
    }

    private static ReplayViewer Opened(World home, Func<ReplayViewer> open)
    {
        ReplayViewer viewer;
        try
        {
            viewer = open();
        }
        finally
        {
            // Building the viewer's worlds made them current; the caller goes on in its own.
            home.MakeCurrent();
        }
        home.Register(viewer);
        viewer.Closed += () => home.Unregister(viewer);
        return viewer;
    }

    /// <summary>Opens the viewer on a replay <paramref name="load"/> reads (a file given on the command line); a refusal opens it on the reason.</summary>
    public static ReplayViewer FromLoad(GameServices services, Func<ReplayFile> load)
    {
        try
        {
            var file = load();
            RulesFingerprint.Check(file);
            return new ReplayViewer(services, file, null);
        }
        catch (ReplayRefusedException ex)
        {
            return new ReplayViewer(services, null, ex.Reason);
        }
    }

    /// <summary>
    /// One shown frame: the controls take the input and step once; then the battle plays on by
    /// <paramref name="due"/> fixed steps times the speed, or a seek goes on, a bounded stretch at a time.
    /// </summary>
    public void Advance(int due)
    {
        if (!IsOpen) return;
        // Shown alone (a replay opened from the command line) no world is current; the one that was is made so again.
        var previous = World.CurrentOrNull;
        try
        {
            Step(due);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private void Step(int due)
    {
        Controls.Step();
        if (run is null || !IsOpen) return;
        run.World.Input.ScreenSize = Controls.Input.ScreenSize;
        if (seekTarget is { } target)
        {
            if (target < run.Frame) run = new ReplayRun(File!, BattleServices(home));
            run.World.Input.ScreenSize = Controls.Input.ScreenSize;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            run.SkipTo(target);
            seekTarget = null;
            LastSeekMilliseconds = clock.Elapsed.TotalMilliseconds;
            Sought?.Invoke();
        }
        else
        {
            var steps = due * Speed;
            for (var i = 0; i < steps && !run.Ended; i++) run.Step();
        }
        // Once the battle is over its result screen plays out at its own pace, whatever the speed.
        if (run.Ended && Speed == 0) return;
        for (var i = 0; i < due && run.Ended; i++) run.StepAfterEnd();
    }

    public void SetSpeed(int speed)
    {
        if (!Tuning.Replay.Speeds.Contains(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        Speed = speed;
        if (speed > 0) playSpeed = speed;
    }

    // The speed play goes on at after a pause: the last one chosen.
    private int playSpeed = 1;

    /// <summary>Pauses, or plays on at the speed it had (from the start again when the battle is over).</summary>
    public void TogglePause()
    {
        if (AtEnd) Restart();
        else Speed = Speed == 0 ? playSpeed : 0;
    }

    /// <summary>Shows the battle at a frame: played on to it, or fought again from the start when it lies behind.</summary>
    public void Seek(int frame) => seekTarget = Math.Clamp(frame, 0, Frames);

    public void Restart()
    {
        Seek(0);
        Speed = playSpeed = 1;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        home.Log.Info("Replay closed.");
        Closed?.Invoke();
    }

    // The battle's world gets services of its own that keep nothing; only the player's UI scale comes along.
    private static GameServices BattleServices(GameServices home)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(Look.UiScaleKey, home.Preferences.GetInt(Look.UiScaleKey, 100));
        return new GameServices
        {
            Log = new MemoryLog(),
            Preferences = preferences,
            Settings = home.Settings,
            Analytics = new MemoryAnalytics(),
            Audio = new Platform.Audio.SilentAudioOutput(),
            AppInfo = home.AppInfo,
        };
    }
}
