using System.Globalization;

namespace Tarnholm.Simulation;

public enum BattleEventKind
{
    /// <summary>A piece came onto the board (Kind and Cell).</summary>
    Created,

    /// <summary>The player put a piece down (Kind and Cell); a Created follows.</summary>
    Placed,

    /// <summary>A piece began its attack animation at <see cref="BattleEvent.Other"/>.</summary>
    AttackStarted,

    /// <summary>A strike's moment: Piece strikes (a beam, a sword, a blast's start).</summary>
    Struck,

    /// <summary>A hit landed: Piece hit Other, whose health fell by Amount.</summary>
    Hit,

    /// <summary>Piece began to die.</summary>
    Died,

    /// <summary>Piece steps onto the cell of Other, which it killed.</summary>
    Captured,

    /// <summary>Piece glides toward its new cell.</summary>
    Moved,

    /// <summary>Piece arrived where it glided.</summary>
    Arrived,

    /// <summary>A pawn reached the far row (Piece).</summary>
    Promoted,

    /// <summary>Piece left the board.</summary>
    Removed,

    /// <summary>The multiplier doubled (Kind holds the new multiplier).</summary>
    IncomeDoubled,

    /// <summary>A King fell (Piece); the battle is over.</summary>
    GameOver,

    /// <summary>A strike's effect ends (the beam goes out, the flash or the blast fades): Piece.</summary>
    StrikeEnded,

    /// <summary>
    /// A side earned money (Cell holds the side, Value the amount): an income tick (no Piece), or the reward for the
    /// enemy Piece that just began to die.
    /// </summary>
    Earned,

    /// <summary>A side bought Piece (Value holds its price); the piece's Created came first.</summary>
    Bought,

    /// <summary>The enemy AI left the battle (at the end of the tick the battle ended in, or when taken out).</summary>
    AiLeft,
}

/// <summary>Something that happened at a tick of a battle.</summary>
public readonly record struct BattleEvent(
    BattleEventKind Kind, int Frame, TickPhase Phase, PieceState? Piece, PieceState? Other, int Value, int Cell, float Amount);

/// <summary>One side's running figures.</summary>
public sealed class SideTally
{
    private readonly int[] placed = new int[6];

    public int Placed(PieceKind kind) => placed[(int)kind];
    public int PlacedTotal { get; private set; }
    public int Kills { get; internal set; }
    public float Damage { get; internal set; }
    public int MoneyEarned { get; internal set; }
    public int MoneySpent { get; internal set; }

    internal void Add(PieceKind kind)
    {
        if (kind == PieceKind.King) return;
        placed[(int)kind]++;
        PlacedTotal++;
    }
}

/// <summary>The battle's figures as the scene's stats count them: pieces, kills, damage, and how it ended.</summary>
public sealed class BattleTally
{
    public SideTally White { get; } = new();
    public SideTally Black { get; } = new();

    public SideTally For(PieceColor side) => side == PieceColor.white ? White : Black;

    /// <summary>Every piece created, the starting Kings included.</summary>
    public int Pieces { get; private set; }

    /// <summary>Every death by a hit, on either side.</summary>
    public int Kills { get; private set; }

    public int Promotions { get; internal set; }

    public bool Over { get; private set; }

    public double EndTime { get; private set; }

    /// <summary>The kind that last struck each King (null before any hit).</summary>
    public PieceKind? LastStriker(PieceColor king) => king == PieceColor.white ? whiteStriker : blackStriker;

    /// <summary>The kind that struck the fallen King last, when the battle is over.</summary>
    public PieceKind? Cause { get; private set; }

    private PieceKind? whiteStriker;
    private PieceKind? blackStriker;

    internal void Created(PieceState p)
    {
        Pieces++;
        if (!Over) For(p.Color).Add(p.Kind);
    }

    internal void Damaged(PieceState victim, float damage, bool killed)
    {
        var striker = For(victim.Color == PieceColor.white ? PieceColor.black : PieceColor.white);
        striker.Damage += damage;
        if (!killed) return;
        Kills++;
        striker.Kills++;
    }

    internal void StruckKing(PieceState king, PieceState striker)
    {
        if (king.Color == PieceColor.white) whiteStriker = striker.Kind;
        else blackStriker = striker.Kind;
    }

    internal void Earned(PieceColor side, int amount)
    {
        if (!Over) For(side).MoneyEarned = Saturating.Add(For(side).MoneyEarned, amount);
    }

    internal void Spent(PieceColor side, int amount)
    {
        if (!Over) For(side).MoneySpent = Saturating.Add(For(side).MoneySpent, amount);
    }

    internal void GameOver(PieceColor fallen, double time)
    {
        if (Over) return;
        Over = true;
        EndTime = time;
        Cause = LastStriker(fallen);
    }

    /// <summary>The headless summary's stats line, for a battle that began at time 0.</summary>
    public string Line(double now)
    {
        var duration = Over ? EndTime : now;
        var cause = Cause is { } k ? k.ToString().ToLowerInvariant() : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: duration_s={duration:0.0} white_placed={White.PlacedTotal} black_placed={Black.PlacedTotal} white_kills={White.Kills} black_kills={Black.Kills} white_damage={White.Damage:0} black_damage={Black.Damage:0} cause={cause}");
    }
}

/// <summary>A side's builder: the price and lock of each kind and what it has built.</summary>
public sealed class BuildState
{
    private readonly BuildRules rules;
    private readonly bool[] ready = [true, true, true, true, true];
    internal readonly double[] LockElapsed = new double[5];
    internal readonly double[] LockLength = new double[5];

    internal BuildState(BuildRules rules) => this.rules = rules;

    public int[] Built { get; } = new int[5];

    public bool Ready(int kind) => ready[kind];

    public ReadOnlySpan<bool> ReadyKinds => ready;

    public int Price(int kind) => rules.Price[kind];

    internal void SetReady(int kind, bool value) => ready[kind] = value;

    /// <summary>Seconds until the kind may be built again (0 when ready).</summary>
    public float LockLeft(int kind) => ready[kind] ? 0f : (float)Math.Max(0, LockLength[kind] - LockElapsed[kind]);

    internal void StartLock(int kind, BattleSim battle)
    {
        ready[kind] = false;
        LockElapsed[kind] = 0;
        LockLength[kind] = rules.Cooldown[kind];
        battle.AddLock(kind);
    }
}
