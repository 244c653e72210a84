using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Simulation;

/// <summary>
/// Plays white the way a player does: it points at a cell, presses a piece button, drags, holds a moment and
/// releases, all through <see cref="PieceBuilder"/>'s own operations, so it pays prices, waits out cooldowns and
/// can only use cells the pointer can reach. It picks the placement that strikes the most valuable black piece
/// (threats to its King first), blocks lines onto its King, or goes for the black King, weighed against what
/// the placement costs and how long it would survive where it stands.
/// </summary>
public sealed class WhiteBot : Component, IUpdatable
{
    private const float DefaultThinkPeriod = 1f;
    private const float DefaultHoldSeconds = 0.3f;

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

    private readonly BoardView view = new();

    // What a placement on a cell meets, whatever is placed there: the strikes coming in and the lines onto the
    // white King it closes. Both read only which cells are taken, so one look per cell serves every kind.
    private readonly float[] incomingAt = new float[Tuning.Board.CellCount];
    private readonly int[] blockedAt = new int[Tuning.Board.CellCount];
    private readonly bool[] cellLooked = new bool[Tuning.Board.CellCount];
    private ulong threatsToKing;
    private GameManager gm = null!;
    private PieceBuilder builder = null!;
    private float nextThink;
    private int heldKind = -1;
    private int heldCell = -1;
    private float releaseAt;

    /// <summary>Seconds between two looks at the board.</summary>
    public float ThinkPeriod { get; set; } = DefaultThinkPeriod;

    /// <summary>How long a drag is held over its cell before the release.</summary>
    public float HoldSeconds { get; set; } = DefaultHoldSeconds;

    protected override void Start()
    {
        gm = GameManager.instance;
        builder = gm.pieceBuilder ?? throw new InvalidOperationException("the bot needs the piece builder");
        nextThink = (float)World.Time + ThinkPeriod;
    }

    public void Update()
    {
        if (!gm.gameActive || gm.placeHolders is null) return;
        var now = (float)World.Time;
        if (heldKind >= 0)
        {
            if (now < releaseAt) return;
            PointAt(heldCell);
            builder.Drag(heldKind);
            builder.ButtonUp(heldKind);
            heldKind = -1;
            return;
        }
        if (now < nextThink) return;
        nextThink = now + ThinkPeriod;
        if (builder.HeldKind >= 0) return;
        view.Read(gm.placeHolders);
        var (kind, cell) = Choose();
        if (kind < 0 || !PointAt(cell)) return;
        builder.ButtonDown(kind);
        if (!builder.clicked[kind]) return;
        builder.Drag(kind);
        heldKind = kind;
        heldCell = cell;
        releaseAt = now + HoldSeconds;
    }

    /// <summary>Moves the pointer over a cell's centre; false when the camera does not see the cell there.</summary>
    private bool PointAt(int cell)
    {
        var cam = gm.cam;
        if (cam is null || gm.placeHolders is null) return false;
        var target = gm.placeHolders.GetChild(cell);
        var screen = cam.WorldToScreenPoint(target.Position, World.Input.ScreenSize);
        if (screen.Z <= 0f) return false;
        World.Input.SetPointer(new Vector2(screen.X, screen.Y));
        return builder.CellUnderPointer() == target;
    }

    private (int Kind, int Cell) Choose()
    {
        var whiteKing = FindKing(PieceColor.white);
        var best = (Kind: -1, Cell: -1);
        // While nothing strikes its King the bot saves up for a queen, taking only placements worth the wait.
        var queen = (int)PieceKind.Queen;
        var saving = builder.pieceActive[queen] && gm.Money >= SaveFrom && gm.Money < builder.price[queen] && !KingUnderFire(whiteKing);
        var bestScore = saving ? SavingThreshold : 0f;
        threatsToKing = ThreatsTo(whiteKing);
        Array.Clear(cellLooked);
        for (var k = 0; k < 5; k++)
        {
            if (!builder.pieceActive[k] || gm.Money < builder.price[k]) continue;
            var first = k == (int)PieceKind.Pawn ? Tuning.Placement.PawnForbiddenCells : 0;
            for (var c = first; c < Tuning.Board.CellCount; c++)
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

    private bool KingUnderFire(int whiteKing)
    {
        if (whiteKing < 0) return false;
        for (var b = 0; b < Tuning.Board.CellCount; b++)
        {
            if (view.Kind[b] != BoardView.Empty && view.Color[b] == PieceColor.black && view.Strikes(b, whiteKing)) return true;
        }
        return false;
    }

    private int FindKing(PieceColor color)
    {
        for (var c = 0; c < Tuning.Board.CellCount; c++)
        {
            if (view.Kind[c] == (int)PieceKind.King && view.Color[c] == color) return c;
        }
        return -1;
    }

    private struct StrikeTally
    {
        public BoardView View;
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
        for (var b = 0; b < Tuning.Board.CellCount; b++)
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
        for (var b = 0; b < Tuning.Board.CellCount; b++)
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

        view.Set(cell, (PieceKind)kind, PieceColor.white, Tuning.Pieces.Health[kind]);
        var tally = new StrikeTally { View = view, WhiteKing = whiteKing };
        view.ForEachStruck(kind, PieceColor.white, cell, ref tally, static (int target, ref StrikeTally t) =>
        {
            if (t.View.Color[target] != PieceColor.black) return;
            var value = TargetValue(t.View, target, t.WhiteKing);
            t.Sum += value;
            if (value > t.Best)
            {
                t.Best = value;
                t.BestHealth = t.View.Health[target];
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
                var survive = Tuning.Pieces.Health[kind] / incoming;
                if (survive < kill) attack *= survive / kill;
            }
        }
        var score = attack + blocked * BlockValue;
        return score - CostWeight * Tuning.Placement.Price[kind];
    }

    private static float TargetValue(BoardView view, int target, int whiteKing)
    {
        var kind = view.Kind[target];
        if (kind == (int)PieceKind.King) return KingValue;
        var value = (float)Tuning.Pieces.Price[kind];
        if (whiteKing >= 0 && view.Strikes(target, whiteKing)) value += KingThreatValue;
        return value;
    }

    private static float DamagePerSecond(int kind) =>
        Tuning.Pieces.Damage[kind] / (Tuning.Pieces.Cooldown[kind] + Tuning.Animation.AttackLength);
}
