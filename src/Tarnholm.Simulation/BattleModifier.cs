namespace Tarnholm.Simulation;

/// <summary>
/// A change to how a battle is fought, for a battle that is not an ordinary one (the daily challenge). A battle
/// without one (<see cref="None"/>) is fought exactly as always; a replay names its modifier on a line of its own.
/// </summary>
public enum BattleModifier
{
    None = 0,

    /// <summary>The player starts with more battle money.</summary>
    RichStart = 1,

    /// <summary>The player may not build queens.</summary>
    NoQueens = 2,

    /// <summary>The income multiplier doubles twice as often.</summary>
    FastDoubling = 3,

    /// <summary>The computer earns more every tick.</summary>
    StrongerAi = 4,
}

/// <summary>The modifiers' names (as a replay and the server write them) and what each does to the battle's rules.</summary>
public static class BattleModifiers
{
    private static readonly string[] Names = ["none", "rich-start", "no-queens", "fast-doubling", "stronger-ai"];

    /// <summary>Every modifier, <see cref="BattleModifier.None"/> first.</summary>
    public static IReadOnlyList<BattleModifier> All { get; } = [.. Enum.GetValues<BattleModifier>()];

    public static string Name(BattleModifier modifier) => Names[(int)modifier];

    public static bool TryParse(string? name, out BattleModifier modifier)
    {
        var i = Array.IndexOf(Names, name);
        modifier = i < 0 ? BattleModifier.None : (BattleModifier)i;
        return i >= 0;
    }

    /// <summary>
    /// The rules of a battle fought under <paramref name="modifier"/>: <paramref name="rules"/> itself for none, else a
    /// copy with the changed numbers. The kind a modifier forbids is not a number of the rules: see <see cref="Forbids"/>.
    /// </summary>
    public static BattleRuleSet Apply(BattleRuleSet rules, BattleModifier modifier) => modifier switch
    {
        BattleModifier.RichStart => rules with { Economy = rules.Economy with { StartMoney = BattleTuning.Modifiers.RichStartMoney } },
        BattleModifier.FastDoubling => rules with { Economy = rules.Economy with { MultiplierPeriod = BattleTuning.Modifiers.FastMultiplierPeriod } },
        BattleModifier.StrongerAi => rules with
        {
            Ai = rules.Ai with { IncomeBase = Saturating.Add(rules.Ai.IncomeBase, BattleTuning.Modifiers.StrongerAiIncome) },
        },
        _ => rules,
    };

    /// <summary>Whether the player may not build <paramref name="kind"/> (pawn … queen) under <paramref name="modifier"/>.</summary>
    public static bool Forbids(BattleModifier modifier, int kind) =>
        modifier == BattleModifier.NoQueens && kind == BattleTuning.Modifiers.ForbiddenKind;
}
