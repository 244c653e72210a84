namespace Tarnholm.Simulation;

/// <summary>
/// How the white bot picks a placement: the one that strikes the most valuable black piece (threats to its King
/// first), blocks lines onto its King, or goes for the black King, weighed against what the placement costs and
/// how long it would survive where it stands. It reads the board as a <see cref="BoardView"/> and the builder's
/// state, and changes neither for good (it puts pieces on the view to look and takes them off again).
/// </summary>
public sealed class BotPlanner(BattleRuleSet rules)
{
    // What the bot weighs, in battle money: a black piece is worth its price, one that strikes the white King
    // much more, the black King most; closing a line onto the white King is worth a piece of its own.
    private const float KingValue = 3000f;
    private const float KingThreatValue = 1500f;
    private const float BlockValue = 1200f;
    private const float OtherTargetsWeight = 0.5f;
    private const float CostWeight = 0.25f;
    private const float KillReference = 12f;
    private const int SaveFrom = 600;
    private const float SavingThreshold = 1200f;

    // What a placement on a cell meets, whatever is placed there: the strikes coming in and the lines onto the
    // white King it closes. Both read only which cells are taken, so one look per cell serves every kind.
    private readonly float[] incomingAt = new float[BattleTuning.Board.CellCount];
    private readonly int[] blockedAt = new int[BattleTuning.Board.CellCount];
    private readonly bool[] cellLooked = new bool[BattleTuning.Board.CellCount];
    private ulong threatsToKing;
    private BoardView view = null!;

    /// <summary>The kind and the cell to place next, or (−1, −1) when nothing is worth it now.</summary>
    public (int Kind, int Cell) Choose(BoardView board, ReadOnlySpan<bool> pieceActive, ReadOnlySpan<int> price, int money)
    {
        view = board;
        var whiteKing = FindKing(PieceColor.white);
        var best = (Kind: -1, Cell: -1);
        // While nothing strikes its King the bot saves up for a queen, taking only placements worth the wait.
        var queen = (int)PieceKind.Queen;
        var saving = pieceActive[queen] && money >= SaveFrom && money < price[queen] && !KingUnderFire(whiteKing);
        Saving = saving;
        var bestScore = saving ? SavingThreshold : 0f;
        threatsToKing = ThreatsTo(whiteKing);
        Array.Clear(cellLooked);
        for (var k = 0; k < 5; k++)
        {
            if (!pieceActive[k] || money < price[k]) continue;
            var first = k == (int)PieceKind.Pawn ? rules.Board.PawnForbiddenCells : 0;
            for (var c = first; c < rules.Board.CellCount; c++)
            {
                if (view.Occupied[c]) continue;
                var score = Score(k, c, whiteKing);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = (k, c);
                }
            }
        }
        return best;
    }

    /// <summary>Whether the last <see cref="Choose"/> was saving up for a queen (it then takes only placements worth the wait).</summary>
    public bool Saving { get; private set; }

    /// <summary>
    /// The best cell for a piece of <paramref name="kind"/> among the cells in <paramref name="free"/> (one bit per
    /// cell that takes it), weighed as <see cref="Choose"/> weighs it, and its score; a cell in
    /// <paramref name="avoid"/> only when every other cell is worth less than <paramref name="avoidShare"/> of it.
    /// (−1, 0) when no cell is worth anything.
    /// </summary>
    public (int Cell, float Score) BestCellFor(BoardView board, int kind, ulong free, ulong avoid, float avoidShare)
    {
        ArgumentNullException.ThrowIfNull(board);
        if ((uint)kind >= 5u) throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a kind a player places");
        view = board;
        var whiteKing = FindKing(PieceColor.white);
        threatsToKing = ThreatsTo(whiteKing);
        Array.Clear(cellLooked);
        var best = (Cell: -1, Score: 0f);
        var fallback = (Cell: -1, Score: 0f);
        for (var c = 0; c < rules.Board.CellCount; c++)
        {
            if ((free & (1UL << c)) == 0 || view.Occupied[c]) continue;
            var score = Score(kind, c, whiteKing);
            ref var into = ref (avoid & (1UL << c)) != 0 ? ref fallback : ref best;
            if (score > into.Score) into = (c, score);
        }
        return best.Cell >= 0 && best.Score >= avoidShare * fallback.Score ? best : fallback.Cell >= 0 ? fallback : best;
    }

    private bool KingUnderFire(int whiteKing)
    {
        if (whiteKing < 0) return false;
        for (var b = 0; b < rules.Board.CellCount; b++)
        {
            if (view.Kind[b] != BoardView.Empty && view.Color[b] == PieceColor.black && view.Strikes(b, whiteKing)) return true;
        }
        return false;
    }

    private int FindKing(PieceColor color)
    {
        for (var c = 0; c < rules.Board.CellCount; c++)
        {
            if (view.Kind[c] == (int)PieceKind.King && view.Color[c] == color) return c;
        }
        return -1;
    }

    private struct StrikeTally
    {
        public BotPlanner Planner;
        public int WhiteKing;
        public float Best;
        public float Sum;
        public float BestHealth;
    }

    /// <summary>Which black pieces strike the King as the board stands, to see which lines a placement closes.</summary>
    private ulong ThreatsTo(int whiteKing)
    {
        var threats = 0UL;
        if (whiteKing < 0) return threats;
        for (var b = 0; b < rules.Board.CellCount; b++)
        {
            if (view.Kind[b] != BoardView.Empty && view.Color[b] == PieceColor.black && view.Strikes(b, whiteKing)) threats |= 1UL << b;
        }
        return threats;
    }

    /// <summary>Looks once per think at what a piece standing on the free cell would meet (see <see cref="incomingAt"/>).</summary>
    private void LookAt(int cell, int whiteKing)
    {
        cellLooked[cell] = true;
        view.Set(cell, PieceKind.Pawn, PieceColor.white, 0f);
        var incoming = 0f;
        var blocked = 0;
        for (var b = 0; b < rules.Board.CellCount; b++)
        {
            if (view.Kind[b] == BoardView.Empty || view.Color[b] != PieceColor.black) continue;
            if (view.Strikes(b, cell)) incoming += DamagePerSecond(view.Kind[b]);
            if ((threatsToKing & (1UL << b)) != 0 && !view.Strikes(b, whiteKing)) blocked++;
        }
        view.Kind[cell] = BoardView.Empty;
        view.Occupied[cell] = false;
        incomingAt[cell] = incoming;
        blockedAt[cell] = blocked;
    }

    private float Score(int kind, int cell, int whiteKing)
    {
        if (!cellLooked[cell]) LookAt(cell, whiteKing);
        var incoming = incomingAt[cell];
        var blocked = blockedAt[cell];

        var piece = rules.Pieces[kind];
        view.Set(cell, (PieceKind)kind, PieceColor.white, piece.Health);
        var tally = new StrikeTally { Planner = this, WhiteKing = whiteKing };
        view.ForEachStruck(kind, PieceColor.white, cell, ref tally, static (int target, ref StrikeTally t) =>
        {
            var v = t.Planner.view;
            if (v.Color[target] != PieceColor.black) return;
            var value = t.Planner.TargetValue(target, t.WhiteKing);
            t.Sum += value;
            if (value > t.Best)
            {
                t.Best = value;
                t.BestHealth = v.Health[target];
            }
        });

        view.Kind[cell] = BoardView.Empty;
        view.Occupied[cell] = false;

        var attack = tally.Best + OtherTargetsWeight * (tally.Sum - tally.Best);
        if (attack > 0f)
        {
            // A slow kill is worth less: the target keeps striking meanwhile. A piece that dies before it has
            // finished its target is worth only the share it got done.
            var kill = tally.BestHealth / MathF.Max(DamagePerSecond(kind), 0.01f);
            if (kill > KillReference) attack *= KillReference / kill;
            if (incoming > 0f)
            {
                var survive = piece.Health / incoming;
                if (survive < kill) attack *= survive / kill;
            }
        }
        var score = attack + blocked * BlockValue;
        return score - CostWeight * rules.Player.Build.Price[kind];
    }

    private float TargetValue(int target, int whiteKing)
    {
        var kind = view.Kind[target];
        if (kind == (int)PieceKind.King) return KingValue;
        var value = (float)rules.Pieces[kind].Price;
        if (whiteKing >= 0 && view.Strikes(target, whiteKing)) value += KingThreatValue;
        return value;
    }

    private float DamagePerSecond(int kind) =>
        rules.Pieces[kind].Damage / (rules.Pieces[kind].Cooldown + rules.Timing.AttackLength);
}
