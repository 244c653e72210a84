using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Game.Profile;

/// <summary>The ticket a server hands a ranked battle as its energy is spent: the battle is fought at its seed and rank.</summary>
public sealed record BattleTicket(long Id, int Seed, int Rank)
{
    /// <summary>Reads the ticket of an energy spend's answer; null when it carries none.</summary>
    public static BattleTicket? Of(string answer)
    {
        try
        {
            return JsonNode.Parse(answer)?["ticket"] is JsonObject t && t["id"] is JsonValue id && id.TryGetValue(out long ticketId)
                && t["seed"] is JsonValue seed && seed.TryGetValue(out int s) && t["rank"] is JsonValue rank && rank.TryGetValue(out int r)
                ? new BattleTicket(ticketId, s, r)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>How the server judged a submitted battle.</summary>
public enum BattleCheckState
{
    /// <summary>Not judged yet (still queued, or kept until the server answers).</summary>
    Waiting,
    Paid,
    Refused,
}

/// <summary>
/// A server's verdict on a submitted battle: what it credited (CP, the rank change, gold, XP) when it was paid, or
/// the reason it was refused, with the record as it then stood.
/// </summary>
public sealed record BattleCheck(BattleCheckState State, string? Reason, bool Won, RankChange Rank, int Gold, int Xp, bool LevelUpPending)
{
    public JsonObject? Record { get; init; }

    /// <summary>A verified daily attempt as the server recorded it for its day (it pays nothing); null for a ranked battle.</summary>
    public DailyVerdict? Daily { get; init; }

    public DateTime? Time { get; init; }

    public static BattleCheck Waiting { get; } = new(BattleCheckState.Waiting, null, false, default, 0, 0, false);

    /// <summary>Reads the server's answer about a submission; an answer that does not read is taken as still waiting.</summary>
    public static BattleCheck Of(string answer)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(answer) as JsonObject;
        }
        catch (JsonException)
        {
            return Waiting;
        }

        var record = root?["record"] as JsonObject;
        DateTime? time = root?["time"] is JsonValue tv && tv.TryGetValue(out DateTime t) ? DateTime.SpecifyKind(t, DateTimeKind.Unspecified) : null;
        switch ((string?)root?["state"])
        {
            case "refused":
                return new BattleCheck(BattleCheckState.Refused, (string?)root!["reason"] ?? "", false, default, 0, 0, false) { Record = record, Time = time };
            case "verified" when root!["credit"] is JsonObject { } day && day["daily"] is JsonValue dv && dv.TryGetValue(out string? dayText):
                return new BattleCheck(BattleCheckState.Paid, null, Bool(day, "won"), default, 0, 0, false)
                {
                    Record = record,
                    Time = time,
                    Daily = new DailyVerdict(dayText, Bool(day, "won"), Double(day, "seconds"), (float)Double(day, "whiteKingHealth")),
                };
            case "verified" when root!["credit"] is JsonObject credit:
                var won = Bool(credit, "won");
                var step = Enum.TryParse<RankStep>((string?)credit["step"], ignoreCase: true, out var s) ? s : RankStep.Stay;
                var toRank = Int(credit, "rank");
                var toCp = Int(credit, "rankCp");
                // A server from before the full credit names only where the rank ended and what moved.
                var fromRank = credit["fromRank"] is null ? toRank : Int(credit, "fromRank");
                var fromCp = credit["fromCp"] is null ? toCp - Int(credit, "cp") : Int(credit, "fromCp");
                var xp = credit["xp"] is null ? (won ? Tuning.Battle.WinXp : Tuning.Battle.LoseXp) : Int(credit, "xp");
                return new BattleCheck(BattleCheckState.Paid, null, won, new RankChange(fromRank, fromCp, toRank, toCp, step), Int(credit, "gold"), xp, Bool(credit, "levelUpPending"))
                {
                    Record = record,
                    Time = time,
                };
            default:
                return Waiting;
        }
    }

    /// <summary>What a refusal means, in the player's words.</summary>
    public static string Words(string? reason) => reason switch
    {
        null or "" => "The server did not pay this battle.",
        _ when reason.StartsWith("differs from its battle", StringComparison.Ordinal) =>
            "The server fought this battle again and it came out differently, so it pays nothing.",
        _ when reason.StartsWith("sent before", StringComparison.Ordinal) || reason.StartsWith("ticket already used", StringComparison.Ordinal) =>
            "This battle was already checked; a battle is paid only once.",
        _ when reason.StartsWith("not a ticket", StringComparison.Ordinal) || reason.StartsWith("names no ticket", StringComparison.Ordinal) =>
            "The server no longer knows this battle (it waited too long to be sent), so it pays nothing.",
        _ when reason.StartsWith("seed ", StringComparison.Ordinal) || reason.StartsWith("rank ", StringComparison.Ordinal) || reason.StartsWith("mode ", StringComparison.Ordinal) =>
            "This is not the battle the server started, so it pays nothing.",
        _ when reason.StartsWith("ended before a King fell", StringComparison.Ordinal) => "No King fell in this battle, so it pays nothing.",
        _ when reason.StartsWith("malformed", StringComparison.Ordinal) => "The battle's recording arrived damaged, so it pays nothing.",
        _ => "The server could not check this battle, so it pays nothing.",
    };

    /// <summary>What a refusal of the day's scored attempt means, in the player's words.</summary>
    public static string DailyWords(string? reason) => reason switch
    {
        null or "" => "The server did not count this attempt.",
        _ when reason.StartsWith("differs from its battle", StringComparison.Ordinal) =>
            "The server fought this attempt again and it came out differently, so it does not count.",
        _ when reason.StartsWith("sent before", StringComparison.Ordinal) || reason.StartsWith("ticket already used", StringComparison.Ordinal)
            || reason.StartsWith("the day's scored attempt", StringComparison.Ordinal) =>
            "Today's scored attempt was already counted; a day has only one.",
        _ when reason.StartsWith("sent ", StringComparison.Ordinal) =>
            "This attempt reached the server sooner than it could have been fought under today's ticket, so it does not count.",
        _ when reason.StartsWith("not a ticket", StringComparison.Ordinal) || reason.StartsWith("names no ticket", StringComparison.Ordinal) =>
            "The server no longer knows this attempt, so it does not count.",
        _ when reason.StartsWith("seed ", StringComparison.Ordinal) || reason.StartsWith("rank ", StringComparison.Ordinal)
            || reason.StartsWith("mode ", StringComparison.Ordinal) || reason.StartsWith("modifier ", StringComparison.Ordinal) =>
            "This is not today's challenge as the server handed it out, so it does not count.",
        _ when reason.StartsWith("malformed", StringComparison.Ordinal) => "The attempt's recording arrived damaged, so it does not count.",
        _ when reason.StartsWith("not taken", StringComparison.Ordinal) => "The server did not take this attempt, so it does not count.",
        _ => "The server could not check this attempt, so it does not count.",
    };

    private static double Double(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out double d) ? d : 0;

    private static int Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : 0;

    private static bool Bool(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out bool b) && b;
}

/// <summary>The server's record of a day's scored attempt: its day (yyyy-MM-dd), won or lost, when the black King fell and the white King's health.</summary>
public sealed record DailyVerdict(string Day, bool Won, double Seconds, float Health);
