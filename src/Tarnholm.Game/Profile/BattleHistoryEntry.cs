using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Profile;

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

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["date"] = RecordDate.Format(Date),
            ["mode"] = Mode,
            ["result"] = Result,
            ["cp"] = CpChange,
            ["rank"] = RankAfter,
            ["cpAfter"] = CpAfter,
            // Tenths cut, never rounded up, so the stored length shows the same whole second as the result screen.
            ["seconds"] = Math.Floor(Seconds * 10) / 10,
            ["placed"] = Placed,
            ["kills"] = Kills,
        };
        if (Replay is not null) o["replay"] = Replay;
        if (Left) o["left"] = true;
        return o;
    }

    /// <summary>
    /// Reads a stored entry. One that is not an object, or has no readable date or result, is left out; a missing
    /// or damaged figure reads as 0, and a replay name that is not a plain file name reads as none.
    /// </summary>
    public static bool TryRead(JsonNode node, [MaybeNullWhen(false)] out BattleHistoryEntry entry)
    {
        entry = null;
        if (node is not JsonObject o) return false;
        if (!RecordDate.TryParse(Text(o, "date"), out var date)) return false;
        var result = Text(o, "result");
        if (result is not (Win or Lose)) return false;
        var replay = Text(o, "replay");
        entry = new BattleHistoryEntry
        {
            Date = date,
            Mode = Text(o, "mode") == Practice ? Practice : Ranked,
            Result = result,
            CpChange = Int(o, "cp"),
            RankAfter = Math.Max(0, Int(o, "rank")),
            CpAfter = Math.Max(0, Int(o, "cpAfter")),
            Seconds = o["seconds"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double s) && double.IsFinite(s) ? Math.Max(0, s) : 0,
            Placed = Math.Max(0, Int(o, "placed")),
            Kills = Math.Max(0, Int(o, "kills")),
            Replay = FileFolderNames.IsValid(replay) ? replay : null,
            Left = o["left"] is JsonValue left && left.GetValueKind() == JsonValueKind.True,
        };
        return true;
    }

    /// <summary>The history with <paramref name="entry"/> added, the oldest dropped beyond the kept count.</summary>
    public static List<BattleHistoryEntry> Added(List<BattleHistoryEntry> history, BattleHistoryEntry entry)
    {
        var kept = Tuning.Replay.KeptHistory;
        var list = new List<BattleHistoryEntry>(Math.Min(history.Count + 1, kept));
        var skip = Math.Max(0, history.Count + 1 - kept);
        for (var i = skip; i < history.Count; i++) list.Add(history[i]);
        list.Add(entry);
        return list;
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static int Int(JsonObject o, string key) => o[key] is { } n && RecordTypes.TryInt(n, out var i) ? i : 0;
}
