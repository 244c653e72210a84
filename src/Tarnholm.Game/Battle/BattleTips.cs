using Tarnholm.Game.Economy;

namespace Tarnholm.Game.Battle;

/// <summary>What a tip reads from a battle: the battle-stats figures, taken once the battle is over.</summary>
public readonly record struct TipFigures(
    bool Won,
    int DiedAfterCapturingNextToKing,
    double KingLeftRowAt,
    int UnspentSeconds,
    int UnspentMoney,
    int PawnsPlaced,
    int OthersPlaced,
    bool BlackKingStruckLast)
{
    public static TipFigures Of(BattleStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var white = stats.White;
        var pawns = white.Placed(PieceKind.Pawn);
        var (seconds, money) = stats.LongestUnspent;
        return new TipFigures(
            stats.End is { Fallen: PieceColor.black },
            stats.DiedAfterCapturingNextToKing,
            stats.KingLeftRowAt,
            seconds,
            money,
            pawns,
            white.PlacedTotal - pawns,
            stats.End is { Fallen: PieceColor.white, StrikerKind: PieceKind.King });
    }
}

/// <summary>
/// One piece of advice and when it applies: <see cref="Weight"/> is 0 when this battle gives no reason for it,
/// and otherwise says how much it mattered, so the screen shows the tip that applies most.
/// </summary>
public sealed record BattleTip(string Name, Func<TipFigures, float> Weight, Func<TipFigures, string> Text);

/// <summary>The tips the result screen picks one from, learned from the battle's own figures.</summary>
public static class BattleTips
{
    public static readonly BattleTip[] All =
    [
        new("captured next to the King",
            f => f.DiedAfterCapturingNextToKing > 0 ? 2f + 2f * f.DiedAfterCapturingNextToKing : 0f,
            f => (f.DiedAfterCapturingNextToKing == 1
                    ? "One of your pieces died soon after capturing next to the black King"
                    : CounterText.Plain(f.DiedAfterCapturingNextToKing) + " of your pieces died soon after capturing next to the black King")
                + ": pieces move onto what they take."),
        new("King left its row",
            f => f.KingLeftRowAt >= 0 ? 5f : 0f,
            f => "Your King left its row by capturing at " + BattleTopBar.Clock(f.KingLeftRowAt)
                + ": a King steps onto what it takes, so keep enemies from reaching the cells next to it."),
        new("black King struck last",
            f => f.BlackKingStruckLast ? 4.5f : 0f,
            _ => "The black King itself struck the last blow: keep your pieces out of the eight cells around it and strike it from a distance."),
        new("money kept unspent",
            f => f.UnspentSeconds >= Tuning.Tips.UnspentSeconds ? f.UnspentSeconds / 10f : 0f,
            f => "You kept " + CounterText.Gold(f.UnspentMoney / 100 * 100) + "$ unspent for " + CounterText.Plain(f.UnspentSeconds)
                + " s: money on the board fights, money in the purse does not."),
        new("pawns only",
            f => !f.Won && f.PawnsPlaced >= Tuning.Tips.ManyPawns && f.OthersPlaced <= Tuning.Tips.FewOthers ? 3f : 0f,
            f => "You placed " + CounterText.Plain(f.PawnsPlaced) + " pawns and " + CounterText.Plain(f.OthersPlaced)
                + (f.OthersPlaced == 1 ? " other piece" : " other pieces") + ": knights, bishops and rooks strike from further away and last longer."),
    ];

    /// <summary>The tip that applies most to a battle with these figures (the earlier one on a tie), or null when none does.</summary>
    public static BattleTip? Pick(TipFigures figures)
    {
        BattleTip? best = null;
        var bestWeight = 0f;
        foreach (var tip in All)
        {
            var weight = tip.Weight(figures);
            if (weight <= bestWeight) continue;
            best = tip;
            bestWeight = weight;
        }
        return best;
    }

    /// <summary>The line the result screen shows after a battle, "" when no tip applies.</summary>
    public static string For(BattleStats stats)
    {
        var figures = TipFigures.Of(stats);
        return Pick(figures)?.Text(figures) ?? "";
    }
}
