namespace Tarnholm.Simulation;

/// <summary>
/// What the battle screen suggests to the player: the piece the game's own planner would place next (or that it
/// pays to save for a queen), and for a held piece the cell the planner would put it on. A suggested cell is never
/// one the danger shading stripes while a clear cell is worth nearly as much (<see cref="StripedShare"/>); a
/// striped one (a trade worth making, closing a line onto the King) only when none is. It reads the board as the
/// screen shows it and changes nothing.
/// </summary>
public sealed class PlacementHint(BattleRuleSet rules)
{
    /// <summary>
    /// A striped cell is suggested only when no clear cell is worth this share of it: a trade the planner weighs
    /// as clearly better (striking what strikes back first) stays suggested, a near tie goes to the clear cell.
    /// </summary>
    public const float StripedShare = 0.8f;

    private readonly BotPlanner planner = new(rules);
    private readonly BoardView view = new();

    /// <summary>The kind the planner would place now, or −1 (then see <see cref="Saving"/>).</summary>
    public int SuggestedKind { get; private set; } = -1;

    /// <summary>Whether the planner is saving for a queen instead of placing (the money cue).</summary>
    public bool Saving { get; private set; }

    /// <summary>Looks at the board and the purse: sets <see cref="SuggestedKind"/> and <see cref="Saving"/>.</summary>
    public void Look(BattleSim battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        battle.ReadBoard(view);
        var (kind, _) = planner.Choose(view, battle.PlayerBuild.ReadyKinds, battle.PlayerPrices, battle.PlayerMoney);
        SuggestedKind = kind >= 0 && battle.CanPick(kind) ? kind : -1;
        Saving = SuggestedKind < 0 && planner.Saving;
    }

    /// <summary>The cell to suggest for a held piece of <paramref name="kind"/> as the board stands, or −1 when no cell is worth it.</summary>
    public int CellFor(BattleSim battle, int kind)
    {
        ArgumentNullException.ThrowIfNull(battle);
        if ((uint)kind >= 5u) return -1;
        battle.ReadBoard(view);
        var free = 0UL;
        for (var c = 0; c < rules.Board.CellCount; c++)
        {
            if (battle.CellTakes(kind, c)) free |= 1UL << c;
        }
        return planner.BestCellFor(view, kind, free, battle.CellsAttackedBy(PieceColor.black), StripedShare).Cell;
    }
}

/// <summary>How quickly a white side looks at the board and lets go of a held piece.</summary>
public readonly record struct PlayerPace(float LookSeconds, float JitterSeconds, float HoldSeconds)
{
    /// <summary>A person: a look every 1.2–2.2 s, half a second's hold.</summary>
    public static readonly PlayerPace Person = new(1.2f, 1.0f, 0.5f);

    /// <summary>The plan-following bot: a look every second, 0.3 s hold.</summary>
    public static readonly PlayerPace Bot = new(1f, 0f, 0.3f);
}
