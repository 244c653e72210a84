using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Starts both advertising services. On the desktop they are house adverts; the settings decide whether the
/// primary one has fill and whether test mode is on (on unless a setting turns it off).
/// </summary>
public sealed class AdsInitializer : Component, IAdInitializationListener
{
    public const string FallbackGameIdKey = GameSettingKeys.FallbackAdGameId;
    public const string FallbackFillKey = GameSettingKeys.FallbackAdvertFill;

    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public string _gameId = "";

    public void InitializeAds()
    {
        var settings = GameServices.Of(World).Settings;
        if (settings.HasValue(FallbackGameIdKey))
        {
            _androidGameId = settings.GetString(FallbackGameIdKey);
        }

        _testMode = settings.GetBool(GameSettingKeys.AdvertTestMode, true);
        _gameId = _androidGameId;
        var fallback = FallbackService(World);
        if (!fallback.IsInitialized && fallback.IsSupported)
        {
            fallback.Initialize(_gameId, _testMode, this);
        }

        PrimaryService(World).Initialize(static () => { });
    }

    /// <summary>The world's primary service; the house one, by the settings, when none was put in.</summary>
    public static IRewardedAdService PrimaryService(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Adverts are optional: without an advert service the offers that need one are left out.
        if (world.TryGet<IRewardedAdService>() is { } service)
        {
            return service;
        }

        var settings = GameServices.Of(world).Settings;
        return world.Register<IRewardedAdService>(new HouseRewardedAdService(
            world, settings.GetBool(GameSettingKeys.PrimaryAdvertFill, true), settings.GetBool(GameSettingKeys.AdvertTestMode, true)));
    }

    /// <summary>The world's fallback service; the house one, by the settings, when none was put in.</summary>
    public static IPlacementAdService FallbackService(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Adverts are optional: without an advert service the offers that need one are left out.
        return world.TryGet<IPlacementAdService>()
            ?? world.Register<IPlacementAdService>(new HousePlacementAdService(world, GameServices.Of(world).Settings.GetBool(FallbackFillKey, true)));
    }

    public void OnInitializationComplete() => GameServices.Of(World).Log.Info("Advert fallback service initialization complete.");

    public void OnInitializationFailed(string error, string message) =>
        GameServices.Of(World).Log.Error("Advert fallback service initialization failed: " + error + " - " + message);

    protected override void Awake() => InitializeAds();
}
