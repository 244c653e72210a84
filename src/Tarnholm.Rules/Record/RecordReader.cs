using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Rules;

/// <summary>
/// Turns a stored document into a record. A field that is missing takes the new player's default; a field of
/// the wrong type, an array of the wrong length or an item id outside the catalogue is mended with a log line.
/// Only text that is not a JSON object at all fails the read: then nothing can be trusted and the caller keeps
/// the player out rather than play on a default record that would overwrite the stored one.
/// </summary>
public static class RecordReader
{
    public static bool TryRead(string json, IRecordLog? log, out UserData record, out string? problem)
    {
        record = new UserData();
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException ex)
        {
            problem = $"the stored record is not valid JSON ({ex.Message})";
            return false;
        }

        if (root is not JsonObject document)
        {
            problem = "the stored record is not a JSON object";
            return false;
        }

        try
        {
            record = ToUserData(Map(document, log), log);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Duplicate keys and similar malformations only show when the object is walked.
            problem = $"the stored record is malformed ({ex.Message})";
            return false;
        }

        problem = null;
        return true;
    }

    /// <summary>The stored form, field by field, with defaults for what is missing or unusable.</summary>
    public static User_Data Map(JsonObject document, IRecordLog? log)
    {
        ArgumentNullException.ThrowIfNull(document);
        var mend = new RecordMend(log);
        var stored = new User_Data();
        foreach (var field in RecordFields.All)
        {
            field.ReadStored(document, stored, mend);
        }

        return stored;
    }

    /// <summary>The in-memory record of a stored one. No cap is applied: the energy cap acts on the next write.</summary>
    public static UserData ToUserData(User_Data stored, IRecordLog? log)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var record = new UserData();
        foreach (var field in RecordFields.All)
        {
            field.ToMemory(stored, record, log);
        }

        return record;
    }
}
