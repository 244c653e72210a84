namespace Tarnholm.Platform.Services;

/// <summary>
/// The build's settings: the settings file beside the executable, overridden by environment
/// variables, overridden by the command line. Getters fall back to the given default when a key is
/// absent or its value does not parse (logged once).
/// </summary>
public interface ISettings
{
    bool HasValue(string key);

    string GetString(string key, string defaultValue = "");

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    double GetDouble(string key, double defaultValue);
}

/// <summary>
/// The engine's own keys; the game keeps its keys with the game. Nested objects in the file become dotted keys
/// ("web.proxy" for {"web": {"proxy": …}}).
/// </summary>
public static class SettingKeys
{
    /// <summary>Address of a Tarnholm server keeping accounts and records; empty: the embedded local store.</summary>
    public const string CloudUrl = "cloud.url";

    /// <summary>Seconds a web request may take (default 5).</summary>
    public const string WebTimeoutSeconds = "webTimeoutSeconds";
}
