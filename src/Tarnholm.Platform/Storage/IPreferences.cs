namespace Tarnholm.Platform.Storage;

/// <summary>
/// Device-local key-value preferences (integers and texts). Every setter saves at once,
/// so a crash never loses a change that was made before it.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes the current values to storage. Setters already call it.</summary>
    void Save();
}
