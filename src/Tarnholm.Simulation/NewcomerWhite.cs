namespace Tarnholm.Simulation;

/// <summary>How a newcomer plays who reads only what the battle screen shows.</summary>
public enum NewcomerPlan
{
    /// <summary>The cheapest piece whose attack preview rings the black King, wherever that puts it.</summary>
    Cheapest,

    /// <summary>The same, but never on a cell the danger shading stripes.</summary>
    Careful,

    /// <summary>The plan How to play teaches: strike what hits the King, never feed the black King, strike it from afar, save once the income doubles.</summary>
    Planned,

    /// <summary>Follows the battle screen's suggestions: presses the piece it suggests and drops it on the glowing cell; waits while it says saving pays.</summary>
    Suggested,
}

/// <summary>
/// A white side that plays from the screen alone: the attack preview of a held piece (what it would strike from a
/// cell) and the danger shading (which free cells the black pieces strike), with a person's pace: it looks again
/// only every second or two, and holds a piece a moment before letting go. Its own seeded draws vary the pace and
/// break ties, so the same seed plays the same battle.
/// </summary>
public sealed class NewcomerWhite(NewcomerPlan plan, int seed, PlayerPace? pace = null) : IWhiteSide
{
    private readonly PlayerPace pace = pace ?? PlayerPace.Person;
    private PlacementHint? hint;
    private readonly BoardView view = new();
    private readonly int[] candidates = new int[BattleTuning.Board.CellCount];
    private uint state = (uint)seed | 1u;
    private float nextLook;
    private int heldKind = -1;
    private int heldCell = -1;
    private float releaseAt;

    /// <summary>The names the command line takes.</summary>
    public static bool TryParse(string name, out NewcomerPlan plan) => Enum.TryParse(name, ignoreCase: true, out plan) && Enum.IsDefined(plan);

    public void Begin(BattleSim battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        hint = plan == NewcomerPlan.Suggested ? new PlacementHint(battle.Rules) : null;
        nextLook = (float)battle.Time + Pause();
    }

    public void Act(BattleSim battle, TickPhase phase)
    {
        ArgumentNullException.ThrowIfNull(battle);
        if (phase != TickPhase.Update || !battle.Active) return;
        var now = (float)battle.Time;
        if (heldKind >= 0)
        {
            if (now < releaseAt) return;
            battle.PutWhite(heldKind, heldCell);
            heldKind = -1;
            return;
        }
        if (now < nextLook) return;
        nextLook = now + Pause();
        battle.ReadBoard(view);
        var (kind, cell) = hint is null ? Choose(battle) : Suggested(battle, hint);
        if (kind < 0 || !battle.CanPick(kind)) return;
        heldKind = kind;
        heldCell = cell;
        releaseAt = now + pace.HoldSeconds;
    }

    // The suggested piece's button, then the cell that glows once it is held.
    private static (int Kind, int Cell) Suggested(BattleSim battle, PlacementHint hint)
    {
        hint.Look(battle);
        var kind = hint.SuggestedKind;
        if (kind < 0) return (-1, -1);
        var cell = hint.CellFor(battle, kind);
        return cell < 0 ? (-1, -1) : (kind, cell);
    }

    private (int Kind, int Cell) Choose(BattleSim battle)
    {
        var blackKing = Find(PieceKind.King, PieceColor.black);
        var whiteKing = Find(PieceKind.King, PieceColor.white);
        var safeOnly = plan != NewcomerPlan.Cheapest;
        if (plan == NewcomerPlan.Planned)
        {
            // First strike what strikes the white King; then the black King, from where it cannot strike back.
            for (var c = 0; c < BattleTuning.Board.CellCount; c++)
            {
                if (view.Color[c] != PieceColor.black || view.Kind[c] == BoardView.Empty || view.Kind[c] == (int)PieceKind.King) continue;
                if (whiteKing >= 0 && view.Strikes(c, whiteKing) && Cheapest(battle, c, safeOnly, skipPawns: false) is { Kind: >= 0 } answer) return answer;
            }
        }
        if (blackKing < 0) return (-1, -1);
        // Once the income has doubled, the plan saves for the stronger pieces.
        var skipPawns = plan == NewcomerPlan.Planned && battle.Multiplier > 1;
        return Cheapest(battle, blackKing, safeOnly, skipPawns);
    }

    /// <summary>The cheapest ready kind the purse pays for that would strike <paramref name="target"/> from a free cell, on one such cell drawn at random.</summary>
    private (int Kind, int Cell) Cheapest(BattleSim battle, int target, bool safeOnly, bool skipPawns)
    {
        var prices = battle.PlayerPrices;
        for (var pass = 0; pass < 5; pass++)
        {
            var kind = CheapestAfter(battle, prices, pass, skipPawns);
            if (kind < 0) return (-1, -1);
            var n = 0;
            for (var c = 0; c < BattleTuning.Board.CellCount; c++)
            {
                if (!battle.CellTakes(kind, c) || view.Occupied[c]) continue;
                if (!StrikesFrom(kind, c, target)) continue;
                if (safeOnly && Struck(c)) continue;
                candidates[n++] = c;
            }
            if (n > 0) return (kind, candidates[Draw(n)]);
        }
        return (-1, -1);
    }

    // The kind of the pass-th lowest price among those ready and paid for (ties by kind order).
    private static int CheapestAfter(BattleSim battle, ReadOnlySpan<int> prices, int pass, bool skipPawns)
    {
        Span<int> order = stackalloc int[5];
        var n = 0;
        for (var k = 0; k < 5; k++)
        {
            if (skipPawns && k == (int)PieceKind.Pawn) continue;
            if (!battle.CanPick(k)) continue;
            var at = n++;
            while (at > 0 && prices[order[at - 1]] > prices[k])
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = k;
        }
        return pass < n ? order[pass] : -1;
    }

    // The attack preview: a white piece of the kind on the cell, looked at as the board stands.
    private bool StrikesFrom(int kind, int cell, int target)
    {
        view.Set(cell, (PieceKind)kind, PieceColor.white, 1f);
        var strikes = view.Strikes(cell, target);
        Unset(cell);
        return strikes;
    }

    // The danger shading: a free cell that some black piece would strike were a white piece on it.
    private bool Struck(int cell)
    {
        view.Set(cell, PieceKind.Pawn, PieceColor.white, 1f);
        var struck = false;
        for (var b = 0; b < BattleTuning.Board.CellCount && !struck; b++)
        {
            if (view.Kind[b] != BoardView.Empty && view.Color[b] == PieceColor.black && view.Strikes(b, cell)) struck = true;
        }
        Unset(cell);
        return struck;
    }

    private void Unset(int cell)
    {
        view.Kind[cell] = BoardView.Empty;
        view.Occupied[cell] = false;
        view.Health[cell] = 0f;
    }

    private int Find(PieceKind kind, PieceColor color)
    {
        for (var c = 0; c < BattleTuning.Board.CellCount; c++)
        {
            if (view.Kind[c] == (int)kind && view.Color[c] == color) return c;
        }
        return -1;
    }

    private float Pause() => pace.LookSeconds + pace.JitterSeconds * (Next() % 1000) / 1000f;

    private int Draw(int n) => (int)(Next() % (uint)n);

    // A small xorshift: the bot's own draws, apart from the battle's random source.
    private uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
