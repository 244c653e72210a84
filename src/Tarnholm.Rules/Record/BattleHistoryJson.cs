using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Contract;

namespace Tarnholm.Rules;

/// <summary>A history entry's stored form in the record.</summary>
public static class BattleHistoryJson
{
    public static JsonObject ToJson(this BattleHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var o = new JsonObject
        {
            ["date"] = RecordDate.Format(entry.Date),
            ["mode"] = entry.Mode,
            ["result"] = entry.Result,
            ["cp"] = entry.CpChange,
            ["rank"] = entry.RankAfter,
            ["cpAfter"] = entry.CpAfter,
            // Tenths cut, never rounded up, so the stored length shows the same whole second as the result screen.
            ["seconds"] = Math.Floor(entry.Seconds * 10) / 10,
            ["placed"] = entry.Placed,
            ["kills"] = entry.Kills,
        };
        if (entry.Replay is not null) o["replay"] = entry.Replay;
        if (entry.Left) o["left"] = true;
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
        if (result is not (BattleHistoryEntry.Win or BattleHistoryEntry.Lose)) return false;
        var replay = Text(o, "replay");
        entry = new BattleHistoryEntry
        {
            Date = date,
            Mode = Text(o, "mode") == BattleHistoryEntry.Practice ? BattleHistoryEntry.Practice : BattleHistoryEntry.Ranked,
            Result = result,
            CpChange = Int(o, "cp"),
            RankAfter = Math.Max(0, Int(o, "rank")),
            CpAfter = Math.Max(0, Int(o, "cpAfter")),
            Seconds = o["seconds"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double s) && double.IsFinite(s) ? Math.Max(0, s) : 0,
            Placed = Math.Max(0, Int(o, "placed")),
            Kills = Math.Max(0, Int(o, "kills")),
            Replay = PlainFileName.IsValid(replay) ? replay : null,
            Left = o["left"] is JsonValue left && left.GetValueKind() == JsonValueKind.True,
        };
        return true;
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static int Int(JsonObject o, string key) => o[key] is { } n && RecordTypes.TryInt(n, out var i) ? i : 0;
}
