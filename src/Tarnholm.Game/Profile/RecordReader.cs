/*
 * Reads a stored player record in two steps behind TryRead: Map walks the parsed JSON into the
 * stored form, User_Data, then ToUserData turns that into the in-memory UserData, where the dates
 * become DateTime values. Field access in Map goes through a private FieldReader, whose methods
 * check a value's kind before reading it and answer with null, a fill value or an empty list when
 * it does not fit. Damage inside a field therefore ends as a log line, while exceptions are left
 * for a broken document, which TryRead reports through its return value and problem text. No state
 * is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Turns a stored document into a record. A field that is missing takes the new player's default; a field of
/// the wrong type, an array of the wrong length or an item id outside the catalogue is mended with a log line.
/// Only text that is not a JSON object at all fails the read: then nothing can be trusted and the caller keeps
/// the player out rather than play on a default record that would overwrite the stored one.
/// </summary>
public static class RecordReader
{
    public static bool TryRead(string json, ILog? log, out UserData record, out string? problem)
    {
        // The out parameter needs a value on every path. After a false return it still holds these
        // new-player defaults, so a caller must look at the result before using the record.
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

        // The text "null" parses without an exception but yields a null node, so it ends here
        // together with arrays and bare values.
        if (root is not JsonObject document)
        {
            problem = "the stored record is not a JSON object";
            return false;
        }

        try
        {
            // The assignment happens only after both steps succeed, so an exception halfway never
            // leaves a partly filled record behind.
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
    public static User_Data Map(JsonObject document, ILog? log)
    {
        var reader = new FieldReader(log);
        // The defaults replace null only: a stored gold of 0 stays 0 and an empty userName stays
        // empty. The two dates have no default here; they stay null until ToUserData hands them to
        // RecordDate.
        var stored = new User_Data
        {
            userName = reader.Text(document, "userName") ?? Tuning.Profile.DefaultUserName,
            gold = reader.Int(document, "gold") ?? Tuning.Profile.StartGold,
            gem = reader.Int(document, "gem") ?? 0,
            energy = reader.Int(document, "energy") ?? Tuning.Profile.StartEnergy,
            lastTime = reader.Text(document, "lastTime"),
            dailyRewards = reader.Text(document, "dailyRewards"),
        };
        // When a nested object is missing or of the wrong type its block is skipped, and the
        // values set by User_Data's own initialisers stand, such as the start level here or the
        // empty weapon slots below.
        if (reader.Object(document, "level") is { } level)
        {
            stored.level.levelNumber = reader.Int(level, "levelNumber", "level/levelNumber") ?? Tuning.Profile.StartLevel;
            stored.level.xp = reader.Int(level, "xp", "level/xp") ?? 0;
            // A level under the start level is raised to it; one above it passes unchanged, as no
            // upper bound is applied.
            if (stored.level.levelNumber < Tuning.Profile.StartLevel)
            {
                log?.Warn($"Record field level/levelNumber is {stored.level.levelNumber}; it reads as {Tuning.Profile.StartLevel}.");
                stored.level.levelNumber = Tuning.Profile.StartLevel;
            }
        }

        if (reader.Object(document, "rank") is { } rank)
        {
            stored.rank.rankNumber = reader.Int(rank, "rankNumber", "rank/rankNumber") ?? 0;
            stored.rank.cp = reader.Int(rank, "cp", "rank/cp") ?? 0;
        }

        if (reader.Object(document, "weeklyRewards") is { } weekly)
        {
            stored.weeklyRewards.lastDate = reader.Text(weekly, "lastDate", "weeklyRewards/lastDate");
            stored.weeklyRewards.days = reader.Bools(weekly, "days", "weeklyRewards/days", Tuning.Profile.WeeklyDays);
        }

        if (reader.Object(document, "inventory") is { } inventory)
        {
            stored.inventory.weapons = reader.Weapons(inventory);
        }

        // Read without a guard because Ints returns a full-length array even when the key is
        // absent, so later code can index it by item id.
        stored.items = reader.Ints(document, "items", "items", Tuning.Profile.ItemCount, 0);
        stored.usedPromo = reader.Texts(document, "usedPromo");
        return stored;
    }

    /// <summary>The in-memory record of a stored one. No cap is applied: the energy cap acts on the next write.</summary>
    public static UserData ToUserData(User_Data stored, ILog? log)
    {
        // The arrays and the promo list are handed over by reference, not copied. The stored form
        // and the record share them afterwards, so a change through one shows in the other.
        var record = new UserData
        {
            userName = stored.userName,
            gold = stored.gold,
            gem = stored.gem,
            energy = stored.energy,
            lastTime = RecordDate.Read(stored.lastTime, "lastTime", log),
            dailyRewards = RecordDate.Read(stored.dailyRewards, "dailyRewards", log),
            items = stored.items,
            usedPromo = stored.usedPromo,
        };
        record.level.levelNumber = stored.level.levelNumber;
        record.level.xp = stored.level.xp;
        record.rank.rankNumber = stored.rank.rankNumber;
        record.rank.cp = stored.rank.cp;
        record.weeklyRewards.lastDate = RecordDate.Read(stored.weeklyRewards.lastDate, "weeklyRewards/lastDate", log);
        record.weeklyRewards.days = stored.weeklyRewards.days;
        record.inventory.weapons = stored.inventory.weapons;
        return record;
    }

    /// <summary>
    /// In these methods the key does the lookup, while the path only names the field in the log, as
    /// in "level/xp".
    /// </summary>
    private sealed class FieldReader(ILog? log)
    {
        public JsonObject? Object(JsonObject parent, string key)
        {
            // The indexer gives null both for an absent key and for a JSON null, so the two count
            // alike as missing and are not logged.
            var node = parent[key];
            if (node is null || node is JsonObject)
            {
                return node as JsonObject;
            }

            Mended(key, "is not an object; its fields take their defaults");
            return null;
        }

        public string? Text(JsonObject parent, string key, string? path = null)
        {
            var node = parent[key];
            if (node is null)
            {
                return null;
            }

            // The kind is checked first because GetValue throws on a mismatch, and TryRead would
            // then reject the whole record over one field.
            if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            {
                return value.GetValue<string>();
            }

            Mended(path ?? key, "is not a text; it takes its default");
            return null;
        }

        public int? Int(JsonObject parent, string key, string? path = null)
        {
            var node = parent[key];
            if (node is null)
            {
                return null;
            }

            if (TryInt(node, out var number))
            {
                return number;
            }

            Mended(path ?? key, "is not a whole number a counter can hold; it takes its default");
            return null;
        }

        public int[] Ints(JsonObject parent, string key, string path, int length, int fill)
        {
            var result = new int[length];
            // Filling first means that positions the loop skips or never reaches already hold
            // their default.
            Array.Fill(result, fill);
            if (ArrayAt(parent, key, path, length) is not { } array)
            {
                return result;
            }

            var bad = 0;
            // Stops at the shorter of the two lengths. With length 4, fill 0 and a stored [5,
            // "x"], the result is [5, 0, 0, 0], with one log line for the length and one for the
            // single bad entry.
            for (var i = 0; i < Math.Min(length, array.Count); i++)
            {
                if (array[i] is null)
                {
                    continue;
                }

                if (TryInt(array[i]!, out var number))
                {
                    result[i] = number;
                }
                else
                {
                    bad++;
                }
            }

            if (bad > 0)
            {
                Mended(path, $"holds {bad} entries that are not whole numbers; they take their defaults");
            }

            return result;
        }

        public int[] Weapons(JsonObject inventory)
        {
            var slots = Ints(inventory, "weapons", "inventory/weapons", Tuning.Profile.WeaponSlots, Tuning.Profile.NoWeapon);
            for (var i = 0; i < slots.Length; i++)
            {
                // The empty-slot marker is let through before the range test, so it is never
                // reported. Valid ids run from 0 to ItemCount - 1.
                if (slots[i] != Tuning.Profile.NoWeapon && (slots[i] < 0 || slots[i] >= Tuning.Profile.ItemCount))
                {
                    Mended($"inventory/weapons/{i}", $"names item {slots[i]}, which the catalogue does not have; the slot is empty");
                    slots[i] = Tuning.Profile.NoWeapon;
                }
            }

            return slots;
        }

        public bool[] Bools(JsonObject parent, string key, string path, int length)
        {
            var result = new bool[length];
            if (ArrayAt(parent, key, path, length) is not { } array)
            {
                return result;
            }

            for (var i = 0; i < Math.Min(length, array.Count); i++)
            {
                if (array[i] is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                {
                    result[i] = value.GetValue<bool>();
                }
                else if (array[i] is not null)
                {
                    // Logged per entry with its index, unlike Ints, which reports one total. A
                    // null entry reads as false without a line.
                    Mended($"{path}/{i}", "is not true or false; it reads as false");
                }
            }

            return result;
        }

        public List<string> Texts(JsonObject parent, string key)
        {
            var result = new List<string>();
            var node = parent[key];
            if (node is null)
            {
                return result;
            }

            if (node is not JsonArray array)
            {
                Mended(key, "is not a list; it reads as empty");
                return result;
            }

            // Unusable entries are dropped rather than replaced, so the list closes up: ["A", 7,
            // "B"] becomes ["A", "B"].
            foreach (var item in array)
            {
                if (item is JsonValue value && value.GetValueKind() == JsonValueKind.String)
                {
                    result.Add(value.GetValue<string>());
                }
                else if (item is not null)
                {
                    Mended(key, "holds an entry that is not a text; it is left out");
                }
            }

            return result;
        }

        private JsonArray? ArrayAt(JsonObject parent, string key, string path, int length)
        {
            var node = parent[key];
            if (node is null)
            {
                return null;
            }

            if (node is not JsonArray array)
            {
                Mended(path, "is not an array; it takes its defaults");
                return null;
            }

            // A wrong length is only reported here and the array is returned as it is; the padding
            // or trimming comes from the callers' pre-sized results and bounded loops.
            if (array.Count != length)
            {
                Mended(path, $"has {array.Count} entries instead of {length}; it is padded or trimmed");
            }

            return array;
        }

        private static bool TryInt(JsonNode node, out int number)
        {
            number = 0;
            if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
            {
                return false;
            }

            // Takes plain integers that fit an int. Others, such as 12.0 or 2147483648, go on to
            // the double test below, which accepts the first as 12 and refuses the second as one
            // above int.MaxValue.
            if (value.TryGetValue(out number))
            {
                return true;
            }

            // 12.0 is a whole number too; 12.5 or 1e12 is not a counter's value.
            if (value.TryGetValue(out double real) && real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue)
            {
                number = (int)real;
                return true;
            }

            return false;
        }

        /// <summary>
        /// Without a log the mending still happens, only silently.
        /// </summary>
        private void Mended(string path, string what) => log?.Warn($"Record field {path} {what}.");
    }
}
