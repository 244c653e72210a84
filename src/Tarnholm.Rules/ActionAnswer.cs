using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Rules;

/// <summary>
/// A store's answer to an action, as the server sends it: {"refusal":…,"outcome":…,"record":…,"time":…}. The
/// record is the stored record after the action (unchanged when it was refused); the time is the store's clock at
/// the moment the action was applied, in the same form as the record's dates.
/// </summary>
public sealed record ActionAnswer(Refusal Refusal, JsonNode? Outcome, JsonObject Record, DateTime? Time)
{
    /// <summary>Reads an answer; false for text that is not one (no record, or a refusal this game does not know).</summary>
    public static bool TryParse(string json, out ActionAnswer? answer)
    {
        answer = null;
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }

        if (root?["record"] is not JsonObject record || root["refusal"] is not JsonValue refusalValue
            || !refusalValue.TryGetValue(out string? refusalText) || !Enum.TryParse<Refusal>(refusalText, ignoreCase: true, out var refusal)
            || !Enum.IsDefined(refusal) || int.TryParse(refusalText, out _))
        {
            return false;
        }

        DateTime? time = root["time"] is JsonValue timeValue && timeValue.TryGetValue(out DateTime t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Unspecified)
            : null;
        answer = new ActionAnswer(refusal, root["outcome"]?.DeepClone(), (JsonObject)record.DeepClone(), time);
        return true;
    }

    /// <summary>
    /// The ruling as the game's own call of the rule would have given it: the refusal, or the outcome read back
    /// into <typeparamref name="T"/>. An accepted answer whose outcome does not read as one is refused as unknown.
    /// </summary>
    public Ruling<T> Ruling<T>()
    {
        if (Refusal != Refusal.None) return Rules.Ruling.Refused<T>(Refusal);
        try
        {
            return Outcome is null ? Rules.Ruling.Refused<T>(Refusal.Unknown) : Rules.Ruling.Applied(Outcome.Deserialize<T>(RecordActions.Wire)!);
        }
        catch (JsonException)
        {
            return Rules.Ruling.Refused<T>(Refusal.Unknown);
        }
    }
}
