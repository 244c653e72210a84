namespace Tarnholm.Rules;

/// <summary>
/// One battle in the player's history: when, ranked or practice, won or lost, the CP it made and the rank and CP
/// it left, how long it lasted, the pieces the player placed and the kills they made, and its replay's file name.
/// </summary>
public sealed record BattleHistoryEntry
{
    public const string Ranked = "ranked";
    public const string Practice = "practice";
    public const string Win = "win";
    public const string Lose = "lose";

    public DateTime Date { get; init; }
    public string Mode { get; init; } = Ranked;
    public string Result { get; init; } = Win;
    public int CpChange { get; init; }
    public int RankAfter { get; init; }
    public int CpAfter { get; init; }
    public double Seconds { get; init; }
    public int Placed { get; init; }
    public int Kills { get; init; }

    /// <summary>The player left the battle while it ran (a loss that cost the leaving penalty).</summary>
    public bool Left { get; init; }

    /// <summary>The replay's file name in the replays folder; null when none was kept.</summary>
    public string? Replay { get; init; }

    public bool Won => Result == Win;

    /// <summary>The history with <paramref name="entry"/> added, the oldest dropped beyond the kept count.</summary>
    public static List<BattleHistoryEntry> Added(List<BattleHistoryEntry> history, BattleHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(history);
        var kept = RulesTuning.Record.KeptHistory;
        var list = new List<BattleHistoryEntry>(Math.Min(history.Count + 1, kept));
        var skip = Math.Max(0, history.Count + 1 - kept);
        for (var i = skip; i < history.Count; i++) list.Add(history[i]);
        list.Add(entry);
        return list;
    }
}
