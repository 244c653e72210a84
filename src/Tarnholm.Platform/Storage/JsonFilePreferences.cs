/*
 * Loads the stored values into a dictionary once, in the constructor, and answers reads from that
 * dictionary alone. A change goes through Set or DeleteKey, which alter the dictionary and then
 * have SaveLocked rewrite the complete file before they return. After construction one lock covers
 * both the dictionary and the write, so saves of one instance cannot overlap and each holds the
 * values of a single moment.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Storage;

/// <summary>
/// Preferences kept as one flat JSON object in a file, replaced atomically on every change.
/// A file that cannot be read as such an object is moved aside and the game starts from defaults.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private readonly Lock gate = new();
    /// <summary>
    /// Holds only boxed ints and non-null strings. SaveLocked casts whatever is not an int to
    /// string, so a third type needs a branch there and in TryReadValues.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly ILog log;

    public JsonFilePreferences(string file, ILog log)
    {
        File = file;
        this.log = log;
        // Runs last because it uses File and log; it takes no lock since no other thread can have
        // the instance yet.
        Load();
    }

    public string File { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            // A value of the other type counts as absent and is not converted: after
            // SetString("a", "5"), GetInt("a", 1) returns 1.
            return values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
        }
    }

    /// <summary>
    /// Null does not remove the key: HasKey answers true afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // Deleting an absent key leaves the file unwritten.
            if (values.Remove(key))
            {
                SaveLocked();
            }
        }
    }

    public void Save()
    {
        lock (gate)
        {
            SaveLocked();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            SaveLocked();
        }
    }

    /// <summary>
    /// The caller must hold the gate: a change to the dictionary during the loop would make the
    /// enumeration throw.
    /// </summary>
    private void SaveLocked()
    {
        var root = new JsonObject();
        foreach (var (key, value) in values)
        {
            root[key] = value is int number ? JsonValue.Create(number) : JsonValue.Create((string)value);
        }

        try
        {
            AtomicFile.Write(File, JsonSerializer.SerializeToUtf8Bytes(root, WriteOptions), ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change tries again.
            log.Error($"Preferences could not be saved to {File}: {ex.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            // A missing file is an ordinary first start, so nothing is logged. The class name is
            // spelled out because File here means the path property.
            if (!System.IO.File.Exists(File))
            {
                return;
            }

            bytes = System.IO.File.ReadAllBytes(File);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be read from {File}: {ex.Message}; using defaults.");
            return;
        }

        if (!TryParse(bytes, values))
        {
            // TryParse fills the dictionary as it reads, so a bad third entry would otherwise
            // leave the first two behind.
            values.Clear();
            var aside = AtomicFile.MoveAside(File);
            log.Warn(aside is null
                ? $"Preferences file {File} is damaged and could not be moved aside; using defaults."
                : $"Preferences file {File} is damaged; moved to {aside} and using defaults.");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, object> into)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes);
        }
        catch (JsonException)
        {
            return false;
        }

        try
        {
            return root is JsonObject obj && TryReadValues(obj, into);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Duplicate keys and similar malformations surface only when the object is walked.
            return false;
        }
    }

    private static bool TryReadValues(JsonObject obj, Dictionary<string, object> into)
    {
        foreach (var (key, node) in obj)
        {
            // A nested object, an array or a JSON null (which arrives as a null node) rejects the
            // whole file, not just its entry.
            if (node is not JsonValue value)
            {
                return false;
            }

            // What is not a string must fit an int: 12 is kept, while 1.5, 3000000000 or true
            // fails the file.
            if (value.GetValueKind() == JsonValueKind.String)
            {
                into[key] = value.GetValue<string>();
            }
            else if (value.TryGetValue<int>(out var number))
            {
                into[key] = number;
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
}
