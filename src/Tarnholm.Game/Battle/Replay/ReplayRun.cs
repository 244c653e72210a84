using System.Diagnostics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// A recorded battle fought again in a world of its own, from its seed and rank, with its placements put in by
/// <see cref="ReplayDriver"/> and its pauses kept: the same scene, world and rules as the battle itself. Each
/// state hash is held against the file's as soon as it is made, and the outcome once the recorded frames are played.
/// </summary>
public sealed class ReplayRun
{
    private readonly ReplayFile file;
    private readonly ReplayRecorder recorder;
    private readonly ReplayDriver driver;
    private readonly ReplayComparison against;

    /// <summary>Builds the battle's world; <paramref name="services"/> are the world's own (memory only: nothing is kept).</summary>
    public ReplayRun(ReplayFile file, GameServices services)
    {
        RulesFingerprint.Check(file);
        this.file = file;
        against = new ReplayComparison(file);
        World = GameBoot.CreateWorld(services, new BootOptions(file.Seed) { Replay = file });
        World.MakeCurrent();
        var db = World.Get<DatabaseManager>();
        db.RankNumber = file.Rank;
        db.Cp = file.Cp;
        Manager = World.Get<GameManager>();
        recorder = World.Get<ReplayRecorder>();
        driver = Manager.GetComponent<ReplayDriver>() ?? throw new InvalidOperationException("the battle scene did not take the replay");
    }

    public World World { get; }
    public GameManager Manager { get; }
    public ReplayFile File => file;

    /// <summary>Battle frames played so far.</summary>
    public int Frame { get; private set; }

    public int Frames => file.Outcome.Frames;
    public bool Ended => Frame >= file.Outcome.Frames;
    public ReplayMismatch? Mismatch => against.Mismatch;

    /// <summary>Plays one more frame of the battle (a paused frame where the recording had one).</summary>
    public void Step()
    {
        if (Ended) return;
        var next = Frame + 1;
        World.TimeScale = against.PausedAt(next) ? 0f : 1f;
        World.Step();
        Frame = next;
        against.Compare(recorder.Hashes, recorder.Finished?.Outcome.Frames, Ended);
        if (Ended) End();
    }

    /// <summary>
    /// Lets the world go on after the recorded end, so the result screen plays out. Nothing is held against the
    /// file any more: the recording ends where the battle did.
    /// </summary>
    public void StepAfterEnd()
    {
        if (!Ended) return;
        World.TimeScale = 1f;
        World.Step();
    }

    /// <summary>Plays on to battle frame <paramref name="frame"/> (or the end), as fast as the machine allows.</summary>
    public void PlayTo(int frame)
    {
        var target = Math.Min(frame, Frames);
        while (Frame < target) Step();
    }

    /// <summary>
    /// Goes on to battle frame <paramref name="frame"/> (or the end) the way the headless check does: the battle
    /// alone is fought, the world's clocks pass, its scene keeps its pieces and tally and shows nothing until the
    /// battle stands there, then shows it as it is. The hashes are held against the file as in a played run. The
    /// first frame is played through the world, so the scene starts and the battle is set up as when it is watched.
    /// </summary>
    public void SkipTo(int frame)
    {
        var target = Math.Min(frame, Frames);
        if (Frame == 0 && target > 0) Step();
        if (Frame >= target) return;
        World.MakeCurrent();
        Manager.BeginSkip();
        try
        {
            while (Frame < target)
            {
                var next = Frame + 1;
                var paused = against.PausedAt(next);
                World.TimeScale = paused ? 0f : 1f;
                World.PassStep();
                Manager.SkipTick(paused, last: next == target);
                recorder.LateUpdate();
                World.EndPassedStep();
                Frame = next;
                against.Compare(recorder.Hashes, recorder.Finished?.Outcome.Frames, Ended);
                if (Ended) End();
            }
        }
        finally
        {
            Manager.EndSkip();
        }
    }

    /// <summary>
    /// Plays the battle to its recorded end, or to the first difference from the recording (which is where a battle
    /// that ended early stops too), and returns its line with the speed it was replayed at.
    /// </summary>
    public DemoResult PlayToEnd()
    {
        var clock = Stopwatch.StartNew();
        while (!Ended && Mismatch is null) Step();
        clock.Stop();
        var stats = World.Get<BattleStats>();
        var winner = recorder.Finished?.Outcome.Winner ?? "none";
        return new DemoResult(winner, World.Time, stats.Pieces, stats.Kills, stats.Promotions, World.Time / Math.Max(clock.Elapsed.TotalSeconds, 1e-9), stats.Line);
    }

    /// <summary>Game seconds of the battle at a frame (paused frames add none).</summary>
    public double SecondsAt(int frame) => ReplayCheck.SecondsAt(file, frame);

    private void End()
    {
        // The recording stopped before a King fell (a demo cut short): the replay stops where it did.
        if (recorder.Finished is null) recorder.StopRecording();
        against.End(recorder.Hashes, recorder.Finished!.Outcome, driver.Refused, driver.FirstRefusedFrame);
    }
}
