namespace Tarnholm.Game;

/// <summary>
/// The game's keys in the build's settings (tarnholm.settings.json beside the executable, each overridable by
/// its TARNHOLM_ environment variable or on the command line). The engine's own keys stay with the engine
/// (<see cref="Platform.Services.SettingKeys"/>).
/// </summary>
public static class GameSettingKeys
{
    public const string TimeServiceUrl = "timeServiceUrl";
    public const string AllowedVersionsUrl = "allowedVersionsUrl";
    public const string PromoCodesUrl = "promoCodesUrl";
    public const string SupportEmail = "supportEmail";
    public const string StorePageUrl = "storePageUrl";
    public const string TermsUrl = "termsUrl";

    /// <summary>Where the terms' text ships: a file beside the executable ("file:terms.txt" when unset).</summary>
    public const string TermsText = "termsText";
    public const string PrimaryAdvertFill = "primaryAdvertFill";
    public const string AdvertTestMode = "advertTestMode";

    /// <summary>A debug switch: house adverts in test mode say "AD · TEST MODE" (off unless set).</summary>
    public const string AdvertTestMark = "advertTestMark";
    public const string RewardedAdUnitId = "rewardedAdUnitId";
    public const string FallbackAdPlacementId = "fallbackAdPlacementId";
    public const string FallbackAdGameId = "fallbackAdGameId";
    public const string FallbackAdvertFill = "fallbackAdvertFill";

    /// <summary>Seconds an account or record call may take before its flow gives up (the tuning's value when unset).</summary>
    public const string CloudDeadlineSeconds = "cloudDeadlineSeconds";
}
