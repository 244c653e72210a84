namespace Tarnholm.Simulation;

/// <summary>
/// A piece a lesson put on the board for free, at the tick and part of the tick it was put there, after
/// <paramref name="After"/> white placements (which orders it among placements of the same moment).
/// </summary>
public readonly record struct StagedPiece(int Frame, TickPhase Phase, int After, PieceColor Color, PieceKind Kind, int Cell);

/// <summary>A run of ticks the battle stood paused (they still count as ticks).</summary>
public readonly record struct PausedRun(int Frame, int Frames);

/// <summary>
/// What a battle writes down as it is fought: each white placement with its tick, the paused ticks, a state hash
/// every game second (60 ticks that advanced the clock) and, once a King has fallen, the outcome and one last hash.
/// </summary>
public sealed class BattleRecording
{
    private readonly List<uint> hashes = new(256);
    private readonly List<WhitePlacement> placements = new(32);
    private readonly List<PausedRun> pauses = new(4);
    private readonly List<StagedPiece> staged = new(8);
    private int steps;
    private int pauseStart = -1;

    public const int TicksPerHash = 60;

    public IReadOnlyList<uint> Hashes => hashes;

    /// <summary>Room for <paramref name="seconds"/> of battle's hashes and a placement a second, made now.</summary>
    public void MakeAhead(int seconds)
    {
        hashes.EnsureCapacity(seconds + 1);
        placements.EnsureCapacity(seconds);
    }
    public IReadOnlyList<WhitePlacement> Placements => placements;
    public IReadOnlyList<PausedRun> Pauses => pauses;
    public IReadOnlyList<StagedPiece> Staged => staged;

    /// <summary>When the practice AI was let build, if it was.</summary>
    public (int Frame, TickPhase Phase)? AiRelease { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The tick the recording ended at.</summary>
    public int EndFrame { get; private set; }

    public string Winner { get; private set; } = "none";
    public int Pieces { get; private set; }
    public int Kills { get; private set; }
    public int Promotions { get; private set; }

    internal void Placed(BattleSim battle, int kind, int cell)
    {
        if (Finished) return;
        var (frame, phase) = Moment(battle);
        placements.Add(new WhitePlacement(frame, phase, kind, cell));
    }

    internal void Put(BattleSim battle, PieceColor color, PieceKind kind, int cell)
    {
        if (Finished) return;
        var (frame, phase) = Moment(battle);
        staged.Add(new StagedPiece(frame, phase, placements.Count, color, kind, cell));
    }

    internal void Released(BattleSim battle)
    {
        if (Finished || AiRelease is not null) return;
        AiRelease = Moment(battle);
    }

    // Between two ticks is the same moment as the input part of the next one.
    private static (int Frame, TickPhase Phase) Moment(BattleSim battle) =>
        battle.Phase == TickPhase.None ? (battle.Frame + 1, TickPhase.Input) : (battle.Frame, battle.Phase);

    /// <summary>The late part of a tick: a paused tick extends the pause, a tick that advanced may bring a hash.</summary>
    internal void Late(BattleSim battle)
    {
        if (Finished) return;
        var frame = battle.Frame;
        if (battle.DeltaTime == 0f)
        {
            if (pauseStart < 0) pauseStart = frame;
        }
        else
        {
            ClosePause(frame);
            steps++;
            if (steps % TicksPerHash == 0) hashes.Add(battle.StateHash());
        }
        if (!battle.Active) Finish(battle, frame);
    }

    /// <summary>Ends the recording here although no King has fallen (a run stopped early).</summary>
    public void Stop(BattleSim battle)
    {
        if (!Finished) Finish(battle, battle.Frame);
    }

    private void ClosePause(int frame)
    {
        if (pauseStart < 0) return;
        pauses.Add(new PausedRun(pauseStart, frame - pauseStart));
        pauseStart = -1;
    }

    private void Finish(BattleSim battle, int frame)
    {
        ClosePause(frame + 1);
        hashes.Add(battle.StateHash());
        Finished = true;
        EndFrame = frame;
        Winner = battle.Winner;
        Pieces = battle.Stats.Pieces;
        Kills = battle.Stats.Kills;
        Promotions = battle.Stats.Promotions;
    }
}
