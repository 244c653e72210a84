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

/// <summary>The keys the build knows. Nested objects in the file become dotted keys ("tuning.pawnPrice").</summary>
public static class SettingKeys
{
    public const string TimeServiceUrl = "timeServiceUrl";
    public const string AllowedVersionsUrl = "allowedVersionsUrl";
    public const string PromoCodesUrl = "promoCodesUrl";
    public const string SupportEmail = "supportEmail";
    public const string StorePageUrl = "storePageUrl";
    public const string PrimaryAdvertFill = "primaryAdvertFill";
    public const string AdvertTestMode = "advertTestMode";
    public const string RewardedAdUnitId = "rewardedAdUnitId";
    public const string FallbackAdPlacementId = "fallbackAdPlacementId";

    /// <summary>Address of a Tarnholm server keeping accounts and records; empty: the embedded local store.</summary>
    public const string CloudUrl = "cloud.url";

    /// <summary>Seconds a web request may take (default 5).</summary>
    public const string WebTimeoutSeconds = "webTimeoutSeconds";
}
