using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Contract;

/// <summary>
/// Edits of a stored JSON tree by key path. Like a realtime database, a node with nothing in it
/// does not exist: removing the last child of an object removes the object, and empty objects or
/// arrays are never stored. Arrays stay arrays; a decimal key addresses an element.
/// </summary>
public static class JsonTree
{
    /// <summary>The parse options of a value to be stored: the record's depth limit.</summary>
    public static readonly JsonDocumentOptions StoredDocument = new() { MaxDepth = RecordLimits.MaximumDepth };

    private static readonly JsonDocumentOptions StoredRecord = new() { MaxDepth = RecordLimits.ReadingDepth };

    /// <summary>
    /// A stored record's text as a tree (null text: no record). Throws <see cref="DatabaseException"/> with
    /// <see cref="DatabaseError.Internal"/> when the text is damaged; the store never writes a JSON null, so a
    /// row holding one is damaged too (reading it as "no record" would let a caller start a new one over it).
    /// </summary>
    public static JsonNode? ParseStored(string? text)
    {
        if (text is null)
        {
            return null;
        }

        JsonNode? record;
        try
        {
            record = JsonNode.Parse(text, documentOptions: StoredRecord);
        }
        catch (JsonException ex)
        {
            throw new DatabaseException(DatabaseError.Internal, "The stored record is not valid JSON.", ex);
        }

        return record ?? throw new DatabaseException(DatabaseError.Internal, "The stored record is JSON null.");
    }

    /// <summary>
    /// The record's JSON text after <paramref name="value"/> is set at <paramref name="keys"/> (below the own
    /// node), or null when nothing is left of it. Refuses, with the record untouched in the store, a write that
    /// would nest the record deeper than <see cref="RecordLimits.MaximumDepth"/> or make it larger than
    /// <see cref="RecordLimits.MaximumBytes"/>. <paramref name="record"/> is changed in place.
    /// </summary>
    public static string? Apply(JsonNode? record, ReadOnlySpan<string> keys, JsonNode? value)
    {
        // Each key is one object level of the record, so a path this long can never fit.
        if (keys.Length > RecordLimits.MaximumDepth)
        {
            throw TooDeep();
        }

        var updated = Set(record, keys, value);
        if (updated is null)
        {
            return null;
        }

        if (Depth(updated) > RecordLimits.MaximumDepth)
        {
            throw TooDeep();
        }

        var text = updated.ToJsonString();
        if (text.Length > RecordLimits.MaximumBytes / 3 && System.Text.Encoding.UTF8.GetByteCount(text) > RecordLimits.MaximumBytes)
        {
            throw new DatabaseException(
                DatabaseError.RecordTooLarge,
                $"The record would be larger than {RecordLimits.MaximumBytes / 1024} KB; the change was not stored.");
        }

        return text;
    }

    /// <summary>How deeply objects and arrays nest in the tree: 0 for a plain value, 1 for a flat object or array.</summary>
    public static int Depth(JsonNode? node)
    {
        var deepest = 0;
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    deepest = Math.Max(deepest, Depth(child));
                }

                return deepest + 1;
            case JsonArray array:
                foreach (var child in array)
                {
                    deepest = Math.Max(deepest, Depth(child));
                }

                return deepest + 1;
            default:
                return 0;
        }
    }

    /// <summary>Returns the tree with <paramref name="value"/> set at <paramref name="keys"/> (null: removed).</summary>
    public static JsonNode? Set(JsonNode? root, ReadOnlySpan<string> keys, JsonNode? value)
    {
        if (keys.IsEmpty)
        {
            return Prune(value);
        }

        var key = keys[0];
        // An index past the end would leave a gap: like a sparse array, that becomes an object.
        if (root is JsonArray array && TryIndex(key, out var index) && index <= array.Count)
        {
            return SetElement(array, index, keys[1..], value);
        }

        var obj = root switch
        {
            JsonObject existing => existing,
            JsonArray other => ToObject(other),
            _ => new JsonObject(),
        };
        var child = obj[key];
        obj.Remove(key);
        var newChild = Set(child, keys[1..], value);
        if (newChild is not null)
        {
            obj[key] = newChild;
        }

        return obj.Count == 0 ? null : obj;
    }

    /// <summary>The node at <paramref name="keys"/>, or null when there is none.</summary>
    public static JsonNode? Get(JsonNode? root, ReadOnlySpan<string> keys)
    {
        var node = root;
        foreach (var key in keys)
        {
            node = node switch
            {
                JsonObject obj => obj[key],
                JsonArray array when TryIndex(key, out var index) && index < array.Count => array[index],
                _ => null,
            };
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>A detached copy of a caller's value, checked for keys and numbers that cannot be stored.</summary>
    public static JsonNode? CopyForStorage(JsonNode? value)
    {
        if (value is null)
        {
            return null;
        }

        JsonNode? copy;
        try
        {
            copy = JsonNode.Parse(value.ToJsonString(), documentOptions: StoredDocument);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new DatabaseException(DatabaseError.InvalidValue, "The value cannot be stored as JSON.", ex);
        }

        CheckKeys(copy);
        return copy;
    }

    private static DatabaseException TooDeep() => new(
        DatabaseError.InvalidValue, $"The value would nest the record deeper than {RecordLimits.MaximumDepth} levels.");

    private static JsonArray? SetElement(JsonArray array, int index, ReadOnlySpan<string> rest, JsonNode? value)
    {
        JsonNode? child = null;
        if (index < array.Count)
        {
            child = array[index];
            array[index] = null;
        }

        var newChild = Set(child, rest, value);
        if (newChild is null)
        {
            while (array.Count > 0 && array[^1] is null)
            {
                array.RemoveAt(array.Count - 1);
            }

            return array.Count == 0 ? null : array;
        }

        if (index == array.Count)
        {
            array.Add(newChild);
        }
        else
        {
            array[index] = newChild;
        }

        return array;
    }

    // A non-numeric key under an array turns it into an object keyed by the element indices.
    private static JsonObject ToObject(JsonArray array)
    {
        var obj = new JsonObject();
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (element is not null)
            {
                array[i] = null;
                obj[i.ToString(CultureInfo.InvariantCulture)] = element;
            }
        }

        return obj;
    }

    private static JsonNode? Prune(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                List<string>? empty = null;
                foreach (var (key, child) in obj)
                {
                    if (Prune(child) is null)
                    {
                        (empty ??= []).Add(key);
                    }
                }

                if (empty is not null)
                {
                    foreach (var key in empty)
                    {
                        obj.Remove(key);
                    }
                }

                return obj.Count == 0 ? null : obj;
            case JsonArray array:
                return array.Count == 0 ? null : array;
            default:
                return node;
        }
    }

    private static void CheckKeys(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    if (!DatabasePath.IsValidKey(key))
                    {
                        throw new DatabaseException(
                            DatabaseError.InvalidValue,
                            "A key inside the value is empty or holds one of . # $ [ ] / or a control character.");
                    }

                    CheckKeys(child);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    CheckKeys(child);
                }

                break;
        }
    }

    private static bool TryIndex(string key, out int index)
    {
        index = 0;
        if (key.Length == 0 || key.Length > 9 || (key.Length > 1 && key[0] == '0'))
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        index = int.Parse(key, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }
}
