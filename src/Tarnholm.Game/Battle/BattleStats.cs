using System.Numerics;
using System.Globalization;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// One side's running figures of a battle: the battle's own count of pieces, kills, damage and money (the battle
/// keeps them; nothing here counts them again), and the army's worth the chart draws.
/// </summary>
public sealed class SideStats
{
    private SideTally? tally;

    internal SideStats(PieceColor side) => Side = side;

    public PieceColor Side { get; }

    /// <summary>Pieces of this kind created for this side after the start (promotion queens included, the starting King not).</summary>
    public int Placed(PieceKind kind) => tally?.Placed(kind) ?? 0;

    public int PlacedTotal => tally?.PlacedTotal ?? 0;

    /// <summary>Enemy pieces this side's hits have killed.</summary>
    public int Kills => tally?.Kills ?? 0;

    /// <summary>Sum of the hits this side's pieces have landed.</summary>
    public float Damage => tally?.Damage ?? 0f;

    /// <summary>Battle money paid in: income ticks and kill rewards (the starting money not).</summary>
    public int MoneyEarned => tally?.MoneyEarned ?? 0;

    public int MoneySpent => tally?.MoneySpent ?? 0;

    /// <summary>Sum of the prices of this side's living pieces.</summary>
    public int ArmyValue { get; private set; }

    internal void Follow(SideTally side) => tally = side;
    internal void Add(Piece piece) => ArmyValue = Saturating.Add(ArmyValue, piece.price);
    internal void Remove(Piece piece) => ArmyValue -= piece.price;
}

/// <summary>Both sides' army values at one moment of the battle.</summary>
public readonly record struct ArmySample(double Seconds, int White, int Black);

/// <summary>How a battle ended: the King that fell, and the side and kind that struck it last, at a battle time.</summary>
public readonly record struct BattleEnd(PieceColor Fallen, PieceColor? StrikerSide, PieceKind? StrikerKind, double Seconds)
{
    /// <summary>The striker's kind in lower case, "none" when the King fell to no piece's hit.</summary>
    public string CauseName => StrikerKind is { } k ? Tuning.Pieces.Name[(int)k].ToLowerInvariant() : "none";
}

/// <summary>
/// What the battle's screens read of what happened in it: the battle's own tally (pieces, kills, damage, money,
/// promotions), and what only the screens want, fed by the battle's events (the army's worth over time, the
/// strikes on the Kings, captures next to a King, money left unspent, the end). The result panel, the history,
/// the charts, the tips and the headless summary all read it; no rule ever does.
/// </summary>
public sealed class BattleStats
{
    private readonly World world;
    private readonly List<ArmySample> army = new(Tuning.Stats.ArmySampleCapacity);
    private double? endTime;

    public BattleStats(World world)
    {
        this.world = world;
        StartTime = world.Time;
        White = new SideStats(PieceColor.white);
        Black = new SideStats(PieceColor.black);
    }

    public SideStats White { get; }
    public SideStats Black { get; }

    public SideStats For(PieceColor side) => side == PieceColor.white ? White : Black;

    private BattleSim? battle;
    private BattleTally? tally;

    /// <summary>Every piece created, the starting Kings included.</summary>
    public int Pieces => tally?.Pieces ?? 0;

    /// <summary>Every death by a hit, on either side.</summary>
    public int Kills => tally?.Kills ?? 0;

    public int Promotions => tally?.Promotions ?? 0;

    /// <summary>Reads the figures the battle counts from its tally, and the battle's clock.</summary>
    internal void Follow(BattleSim fought)
    {
        battle = fought;
        tally = fought.Stats;
        White.Follow(tally.White);
        Black.Follow(tally.Black);
    }

    /// <summary>World time at which the battle scene was built.</summary>
    public double StartTime { get; }

    /// <summary>Seconds of battle so far, or in all once it is over.</summary>
    public double Duration => endTime ?? Elapsed;

    /// <summary>Battle seconds now (the clock of the HUD): the battle's own clock, the world's before it has begun.</summary>
    public double Elapsed => battle?.Time ?? world.Time - StartTime;

    public bool Over => End is not null;

    /// <summary>Set once, when a King's death ends the battle.</summary>
    public BattleEnd? End { get; private set; }

    /// <summary>Army values once a second from the start (less often in a very long battle), and once more as the King falls.</summary>
    public IReadOnlyList<ArmySample> ArmyHistory => army;

    /// <summary>The last piece that struck each King, with the battle time of the strike.</summary>
    public Piece? LastStriker(PieceColor king) => king == PieceColor.white ? whiteKingStriker : blackKingStriker;

    public double LastStrikeSeconds(PieceColor king) => king == PieceColor.white ? whiteKingStruckAt : blackKingStruckAt;

    /// <summary>A King took a hit: the King and the piece that struck it. Raised on the game thread.</summary>
    public event Action<King, Piece>? KingStruck;

    /// <summary>A piece was created (the starting Kings included).</summary>
    public event Action<Piece>? Created;

    /// <summary>A strike landed: the striker, the victim and the damage.</summary>
    public event Action<Piece, Piece, float>? Hit;

    /// <summary>The white income tick, once a second.</summary>
    public event Action? IncomeTicked;

    /// <summary>A hit killed a piece and its striker is stepping onto the cell: the striker, then the victim.</summary>
    public event Action<Piece, Piece>? Captured;

    private Piece? whiteKingStriker;
    private Piece? blackKingStriker;
    private PieceKind whiteKingStrikerKind;
    private PieceKind blackKingStrikerKind;
    private double whiteKingStruckAt = -1;
    private double blackKingStruckAt = -1;

    /// <summary>White pieces that died soon after capturing onto a cell next to the black King.</summary>
    public int DiedAfterCapturingNextToKing { get; private set; }

    /// <summary>Battle seconds at which the white King first left its back row by capturing, or −1.</summary>
    public double KingLeftRowAt { get; private set; } = -1;

    /// <summary>The longest stretch the player kept at least <see cref="Tuning.Stats.UnspentMoney"/> unspent: its seconds and the least it held.</summary>
    public (int Seconds, int Money) LongestUnspent => (longestUnspent, longestUnspentMoney);

    // White pieces that captured next to the black King, with the battle time of the capture (a few at most live).
    private readonly List<(Piece Piece, double At)> kingSideCaptures = new(8);
    private int unspentRun;
    private int unspentRunMoney;
    private int longestUnspent;
    private int longestUnspentMoney;

    /// <summary>The summary line of the headless demo.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"stats: duration_s={Duration:0.0} white_placed={White.PlacedTotal} black_placed={Black.PlacedTotal} white_kills={White.Kills} black_kills={Black.Kills} white_damage={White.Damage:0} black_damage={Black.Damage:0} cause={End?.CauseName ?? "none"}");

    internal void PieceCreated(Piece piece)
    {
        if (Over) return;
        For(piece.pieceColor).Add(piece);
        if (army.Count == 0) Sample();
        Created?.Invoke(piece);
    }

    /// <summary>A piece began to die, by a hit, a promotion or the end of the battle.</summary>
    internal void PieceDied(Piece piece)
    {
        For(piece.pieceColor).Remove(piece);
        if (Over || piece.pieceColor != PieceColor.white) return;
        for (var i = kingSideCaptures.Count - 1; i >= 0; i--)
        {
            var (captor, at) = kingSideCaptures[i];
            if (captor != piece) continue;
            kingSideCaptures.RemoveAt(i);
            if (Elapsed - at <= Tuning.Stats.DiedAfterCaptureSeconds && piece.currentHealth <= 0f) DiedAfterCapturingNextToKing++;
        }
    }

    /// <summary>A piece's strike landed on an enemy King.</summary>
    internal void StruckKing(King king, Piece striker)
    {
        if (king.pieceColor == PieceColor.white)
        {
            whiteKingStriker = striker;
            whiteKingStrikerKind = (PieceKind)striker.id;
            whiteKingStruckAt = Elapsed;
        }
        else
        {
            blackKingStriker = striker;
            blackKingStrikerKind = (PieceKind)striker.id;
            blackKingStruckAt = Elapsed;
        }
        KingStruck?.Invoke(king, striker);
    }

    internal void Capture(Piece striker, Piece victim)
    {
        if (!Over && striker.pieceColor == PieceColor.white) NoteWhiteCapture(striker, victim);
        Captured?.Invoke(striker, victim);
    }

    // Where a white capture takes its piece: next to the black King, or, for the King, off its back row.
    private void NoteWhiteCapture(Piece striker, Piece victim)
    {
        var onto = CellIndexAt(victim.Transform.Position);
        if (onto < 0) return;
        if (striker is King)
        {
            if (KingLeftRowAt < 0 && onto / Tuning.Board.Size != WhiteBackRow) KingLeftRowAt = Elapsed;
            return;
        }
        if (striker.enemyKing is not { } king || !Piece.Exists(king)) return;
        var kingCell = CellIndexAt(king.Transform.Position);
        if (kingCell < 0 || !Neighbours(onto, kingCell)) return;
        // A piece that captures again next to the King counts once, from its latest capture.
        for (var i = kingSideCaptures.Count - 1; i >= 0; i--)
        {
            if (kingSideCaptures[i].Piece == striker || !Piece.Exists(kingSideCaptures[i].Piece)) kingSideCaptures.RemoveAt(i);
        }
        kingSideCaptures.Add((striker, Elapsed));
    }

    /// <summary>The index of the board cell under a world point, or −1 off the board.</summary>
    internal static int CellIndexAt(Vector3 point)
    {
        var half = (Tuning.Board.Size - 1) * 0.5f;
        var column = (int)MathF.Round(point.X / Tuning.Board.CellPitch + half);
        var row = (int)MathF.Round(point.Z / Tuning.Board.CellPitch + half);
        if (column < 0 || column >= Tuning.Board.Size || row < 0 || row >= Tuning.Board.Size) return -1;
        var centre = new Vector2((column - half) * Tuning.Board.CellPitch, (row - half) * Tuning.Board.CellPitch);
        if (MathF.Abs(point.X - centre.X) > Tuning.Board.CellPitch * 0.5f || MathF.Abs(point.Z - centre.Y) > Tuning.Board.CellPitch * 0.5f) return -1;
        return row * Tuning.Board.Size + column;
    }

    // White's back row: where the white King starts.
    private const int WhiteBackRow = Tuning.Battle.WhiteKingCell / Tuning.Board.Size;

    private static bool Neighbours(int a, int b)
    {
        var size = Tuning.Board.Size;
        return a != b && Math.Abs(a / size - b / size) <= 1 && Math.Abs(a % size - b % size) <= 1;
    }

    /// <summary>The white income tick, once a second: the army chart's pace.</summary>
    internal void IncomeTick()
    {
        if (Over) return;
        incomeTicks++;
        if (incomeTicks % sampleEvery == 0) Sample();
        NoteUnspent(world.Require<GameManager>(this).Money);
        IncomeTicked?.Invoke();
    }

    internal void Struck(Piece striker, Piece victim, float damage) => Hit?.Invoke(striker, victim, damage);

    internal void GameOver(PieceColor fallen)
    {
        if (Over) return;
        var struckAt = LastStrikeSeconds(fallen);
        var kind = fallen == PieceColor.white ? whiteKingStrikerKind : blackKingStrikerKind;
        endTime = Elapsed;
        // The King falls a frame after the strike that kills it: the story says when it fell, the moment the
        // battle's length ends, so both read the same second.
        End = struckAt >= 0
            ? new BattleEnd(fallen, Opponent(fallen), kind, Duration)
            : new BattleEnd(fallen, null, null, Duration);
        Sample();
    }

    // The list never grows past its first size: a battle longer than it holds keeps every other sample and
    // samples half as often from then on, so a long battle still draws whole and allocates nothing.
    private void Sample()
    {
        if (army.Count == army.Capacity)
        {
            var kept = 0;
            for (var i = 0; i < army.Count; i += 2) army[kept++] = army[i];
            army.RemoveRange(kept, army.Count - kept);
            sampleEvery *= 2;
        }
        army.Add(new ArmySample(Elapsed, White.ArmyValue, Black.ArmyValue));
    }

    // Counted at each white income tick, once a second: how long the purse has stayed at a sum worth spending.
    private void NoteUnspent(int money)
    {
        if (money < Tuning.Stats.UnspentMoney)
        {
            unspentRun = 0;
            return;
        }
        unspentRunMoney = unspentRun == 0 ? money : Math.Min(unspentRunMoney, money);
        unspentRun++;
        if (unspentRun <= longestUnspent) return;
        longestUnspent = unspentRun;
        longestUnspentMoney = unspentRunMoney;
    }

    private int incomeTicks;
    private int sampleEvery = 1;

    private static PieceColor Opponent(PieceColor side) => side == PieceColor.white ? PieceColor.black : PieceColor.white;
}
