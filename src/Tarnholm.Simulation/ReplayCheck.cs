using System.Diagnostics;

namespace Tarnholm.Simulation;

/// <summary>Where a replayed battle first differed from its recording.</summary>
public readonly record struct ReplayMismatch(int GameSecond, string What);

/// <summary>
/// A battle fought again held against its file as it goes, by the headless check and the viewer alike: the file's
/// pauses where they were, each state hash as soon as it is made, an end before the recorded one, and at the
/// recorded end the outcome and any placement the battle would not take. The first difference is kept.
/// </summary>
public sealed class ReplayComparison(ReplayFile file)
{
    private int compared;
    private int pauseIndex;

    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Whether the recorded battle stood paused at <paramref name="frame"/>; asked frame by frame, in order.</summary>
    public bool PausedAt(int frame)
    {
        var pauses = file.Pauses;
        while (pauseIndex < pauses.Count && pauses[pauseIndex].Frame + pauses[pauseIndex].Frames <= frame) pauseIndex++;
        return pauseIndex < pauses.Count && pauses[pauseIndex].Frame <= frame;
    }

    /// <summary>
    /// Holds the hashes <paramref name="made"/> so far against the file's; <paramref name="endFrame"/> is the frame the
    /// battle ended at if it has, which before the file's end (<paramref name="atRecordedEnd"/> false) is a difference.
    /// </summary>
    public void Compare(IReadOnlyList<uint> made, int? endFrame, bool atRecordedEnd)
    {
        while (compared < made.Count && Mismatch is null)
        {
            if (!file.HashAgrees(compared, made[compared]))
                Mismatch = new ReplayMismatch(ReplayCheck.SecondOf(file, compared), "the state of the board");
            compared++;
        }
        if (Mismatch is null && endFrame is { } end && !atRecordedEnd)
            Mismatch = new ReplayMismatch(ReplayCheck.ClockSecond(file, end), "the battle ended early");
    }

    /// <summary>At the recorded end: the last hashes, then the outcome, then the placements the battle refused.</summary>
    public void End(IReadOnlyList<uint> made, ReplayOutcome outcome, int refused, int firstRefusedFrame)
    {
        Compare(made, outcome.Frames, atRecordedEnd: true);
        if (Mismatch is not null) return;
        if (compared != file.Hashes.Count || outcome != file.Outcome)
            Mismatch = new ReplayMismatch(ReplayCheck.SecondOf(file, Math.Max(0, file.Hashes.Count - 1)), "the outcome");
        else if (refused > 0)
            Mismatch = new ReplayMismatch((int)Math.Ceiling(ReplayCheck.SecondsAt(file, firstRefusedFrame)), "a placement the battle would not take");
    }
}

/// <summary>
/// A recorded battle fought again by the simulation alone, with no world or scene: its placements at their ticks,
/// its pauses kept, each state hash held against the file's as it is made and the outcome once the recorded ticks
/// are played. This is what trusting a replay takes; the viewer shows the same battle through the scene.
/// </summary>
public sealed class ReplayCheck
{
    private readonly ReplayFile file;
    private readonly RecordedWhite white;
    private readonly ReplayComparison against;

    public ReplayCheck(ReplayFile file)
    {
        RulesFingerprint.Check(file);
        this.file = file;
        against = new ReplayComparison(file);
        var placements = new WhitePlacement[file.Placements.Count];
        for (var i = 0; i < placements.Length; i++)
        {
            var p = file.Placements[i];
            placements[i] = new WhitePlacement(p.Frame, p.Phase, p.Kind, p.Cell);
        }
        (int, TickPhase)? release = file.AiRelease is { } r ? (r.Frame, r.Phase) : null;
        var staged = new StagedPiece[file.Staged.Count];
        for (var i = 0; i < staged.Length; i++)
        {
            var s = file.Staged[i];
            staged[i] = new StagedPiece(s.Frame, s.Phase, s.After, s.Color, (PieceKind)s.Kind, s.Cell);
        }
        white = new RecordedWhite(placements, release, staged);
        Battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(file.Seed, file.Rank, file.Mode == BattleMode.Practice, Modifier: file.Modifier, TrainingLevel: file.TrainingLevel), white);
    }

    public BattleSim Battle { get; }
    public ReplayMismatch? Mismatch => against.Mismatch;
    public bool Ended => Battle.Frame >= file.Outcome.Frames;

    /// <summary>Milliseconds the battle took to fight again.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>
    /// Plays the battle to its recorded end, or to the first difference from the recording (which is where a battle
    /// that ended early stops too), and returns its line with the speed it was replayed at.
    /// </summary>
    public DemoResult PlayToEnd()
    {
        var clock = Stopwatch.StartNew();
        while (!Ended && Mismatch is null) Step();
        clock.Stop();
        Milliseconds = clock.Elapsed.TotalMilliseconds;
        var r = Battle.Recording;
        var speed = Battle.Time / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        return new DemoResult(r.Finished ? r.Winner : "none", Battle.Time, Battle.Stats.Pieces, Battle.Stats.Kills, Battle.Stats.Promotions, speed, Battle.Stats.Line(Battle.Time));
    }

    private void Step()
    {
        var next = Battle.Frame + 1;
        Battle.Tick(against.PausedAt(next));
        against.Compare(Battle.Recording.Hashes, Battle.Recording.Finished ? Battle.Recording.EndFrame : null, Ended);
        if (Ended) End();
    }

    private void End()
    {
        // The recording stopped before a King fell (a demo cut short): the replay stops where it did.
        if (!Battle.Recording.Finished) Battle.Recording.Stop(Battle);
        var r = Battle.Recording;
        against.End(r.Hashes, new ReplayOutcome(r.Winner, r.EndFrame, r.Pieces, r.Kills, r.Promotions), white.Refused, white.FirstRefusedFrame);
    }

    /// <summary>Game seconds of a recorded battle at a frame (paused frames add none).</summary>
    public static double SecondsAt(ReplayFile file, int frame)
    {
        var paused = 0;
        foreach (var p in file.Pauses)
        {
            if (p.Frame > frame) break;
            paused += Math.Min(p.Frames, frame - p.Frame + 1);
        }
        return (frame - paused) * (double)BattleTuning.TickSeconds;
    }

    /// <summary>The game second the battle clock shows at a frame: whole seconds gone, as the result and history show it.</summary>
    public static int ClockSecond(ReplayFile file, int frame) => (int)Math.Floor(SecondsAt(file, frame));

    /// <summary>The game second a recorded hash stands for: hash i was made after i + 1 game seconds, the last one at the end.</summary>
    public static int SecondOf(ReplayFile file, int hashIndex) =>
        hashIndex < file.Hashes.Count - 1 ? hashIndex + 1 : (int)Math.Ceiling(file.Outcome.GameSeconds(file.PausedFrames));
}
