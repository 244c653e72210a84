/*
 * Keeps ints and strings in separate dictionaries, with a key in at most one of them, because each
 * setter first removes it from the other.
 */
namespace Tarnholm.Platform.Storage;

/// <summary>Preferences held in memory only: for tests and headless runs that must not touch a user's files.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // The last write decides the type: after SetString("a", "x") and SetInt("a", 1),
        // GetString("a", "d") returns "d".
        strings.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }

    /// <summary>
    /// Nothing to do, as the dictionaries are the only storage.
    /// </summary>
    public void Save()
    {
    }
}
