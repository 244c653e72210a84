namespace Tarnholm.Game.Economy;

/// <summary>A reward an advert reports when it has been watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Why an advert could not be loaded or shown.</summary>
public sealed record AdError(string Code, string Message)
{
    public override string ToString() => Code + " - " + Message;
}

/// <summary>The primary advertising service: one rewarded advert per ad unit, loaded and then shown.</summary>
public interface IRewardedAdService
{
    void Initialize(Action onComplete);

    /// <summary>Loads a rewarded advert; the callback (on the game thread) gets the advert, or none and an error.</summary>
    void Load(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded);
}

/// <summary>A loaded advert of the primary service.</summary>
public interface IRewardedAd
{
    bool CanShowAd();

    /// <summary>Shows the advert; the callback runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> onReward);

    string ResponseInfo { get; }

    void Destroy();
}

public enum AdShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}

public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, string error, string message);
}

public interface IAdShowListener
{
    void OnShowFailure(string placementId, string error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, AdShowCompletionState state);
}

/// <summary>The fallback advertising service: initialised with a game id, adverts loaded and shown by placement.</summary>
public interface IPlacementAdService
{
    bool IsInitialized { get; }

    bool IsSupported { get; }

    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);

    void Load(string placementId, IAdLoadListener listener);

    void Show(string placementId, IAdShowListener listener);
}
