/*
 * Runs a button that plays a rewarded advert and pays the player for it. Awake fills in the advert
 * ids, and Start asks the primary service for an advert; if that fails, LoadAd asks the fallback
 * service, which answers through the listener methods. Whichever service delivers, Listen ties the
 * button to that service's show method. A finished view leads to Pay, which gives energy or claims
 * the daily reward depending on _rewardedOption.
 */
using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// One rewarded-advert button (the energy offer, the daily reward). It loads from the primary service when its
/// scene starts and falls back to the second service when the primary one has no advert; the button listens only
/// once an advert is ready, and a view pays only when it was watched to the end.
/// </summary>
public sealed class RewardedAdHandler : Component, IAdLoadListener, IAdShowListener
{
    public Button? _showAdButton;
    /// <summary>
    /// Holds the fallback service's placement id; Awake copies it to placementId.
    /// </summary>
    public string _androidAdUnitId = "";
    public string _iOSAdUnitId = "";
    public RewardedOption _rewardedOption;
    public string placementId = "";
    /// <summary>
    /// The advert id for the primary service. A value set before Awake is kept; an empty one is
    /// read from the settings.
    /// </summary>
    public string _adUnitId = "";

    private IRewardedAd? _rewardedAd;
    /// <summary>
    /// The show method now attached to the button, or null while no advert has loaded. It is kept
    /// so that Listen and OnDestroy can detach exactly that handler.
    /// </summary>
    private Action? listener;

    /// <summary>
    /// Chooses the branch in Pay. The value 0 is dailyReward, so a handler whose option was not set
    /// claims the daily reward.
    /// </summary>
    public enum RewardedOption
    {
        dailyReward = 0,
        energyReward = 1,
    }

    /// <summary>Whether the button has an advert to show.</summary>
    public bool IsReady => listener is not null;

    public void LoadRewardedAd()
    {
        // This handler owns the advert it loaded, so the old one is destroyed before another is
        // requested.
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }

        Log.Info("Loading the rewarded ad.");
        AdsInitializer.PrimaryService(World).Load(_adUnitId, (ad, error) =>
        {
            // The answer can arrive after the button is destroyed. OnDestroy has already run by
            // then, so the late advert must be released here.
            if (!IsAlive)
            {
                ad?.Destroy();
                return;
            }

            // Either sign of failure, a missing advert or an error, moves on to the fallback
            // service.
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? ""));
                LoadAd();
                return;
            }

            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            // Stored before the button starts listening, because ShowRewardedAd returns without
            // doing anything when _rewardedAd is null.
            _rewardedAd = ad;
            Listen(ShowRewardedAd);
        });
    }

    public void ShowRewardedAd()
    {
        if (_rewardedAd is null || !_rewardedAd.CanShowAd())
        {
            return;
        }

        // The callback reports an earned reward. It is logged in any case, but the payment starts
        // only if this component is still alive, since the coroutine runs on it.
        _rewardedAd.Show(reward =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            if (IsAlive)
            {
                StartCoroutine(RewardLater());
            }
        });
    }

    /// <summary>
    /// Second attempt, reached when the primary load fails. The result comes back through
    /// OnAdLoaded or OnAdFailedToLoad on this object.
    /// </summary>
    public void LoadAd()
    {
        Log.Info("Loading Ad: " + placementId);
        AdsInitializer.FallbackService(World).Load(placementId, this);
    }

    public void ShowAd() => AdsInitializer.FallbackService(World).Show(placementId, this);

    public void OnAdLoaded(string placementId)
    {
        if (!IsAlive)
        {
            return;
        }

        Log.Info("Ad Loaded: " + placementId);
        // The parameter hides the field of the same name, hence "this". An answer for another
        // placement leaves the button as it is.
        if (placementId == this.placementId)
        {
            Listen(ShowAd);
        }
    }

    public void OnAdFailedToLoad(string placementId, string error, string message)
    {
        if (!IsAlive)
        {
            return;
        }

        Log.Error("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        // By now both services have failed, so the button is hidden.
        GameObject.SetActive(false);
    }

    /// <summary>
    /// A failed show is logged and pays nothing; the button keeps its handler.
    /// </summary>
    public void OnShowFailure(string placementId, string error, string message)
    {
        if (IsAlive)
        {
            Log.Error("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        }
    }

    /// <summary>
    /// Required by the listener interface. Starting a view earns nothing; payment waits for
    /// OnShowComplete.
    /// </summary>
    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, AdShowCompletionState state)
    {
        // Pays for this placement's advert when its state is Completed; any other end state pays
        // nothing. Unlike the primary path, Pay is called at once, without waiting frames.
        if (!IsAlive || placementId != this.placementId || state != AdShowCompletionState.Completed)
        {
            return;
        }

        Log.Info("Fallback rewarded ad completed.");
        Pay();
    }

    protected override void Awake()
    {
        var settings = GameServices.Of(World).Settings;
        if (_adUnitId.Length == 0)
        {
            _adUnitId = settings.GetString(GameSettingKeys.RewardedAdUnitId);
        }

        if (_androidAdUnitId.Length == 0)
        {
            _androidAdUnitId = settings.GetString(GameSettingKeys.FallbackAdPlacementId);
        }

        // Set on every Awake, so a placementId assigned earlier is overwritten; set
        // _androidAdUnitId to choose another placement.
        placementId = _androidAdUnitId;
    }

    protected override void Start() => LoadRewardedAd();

    protected override void OnDestroy()
    {
        // Releases the advert and detaches the click handler, so a button that outlives this
        // component no longer calls into it.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        if (_showAdButton is not null && listener is not null)
        {
            _showAdButton.OnClick -= listener;
        }

        listener = null;
    }

    private ILog Log => GameServices.Of(World).Log;

    private void Listen(Action show)
    {
        // Without a button there is nothing to attach to, and IsReady stays false.
        if (_showAdButton is null)
        {
            return;
        }

        // The old handler comes off first, so one click starts one show method even after several
        // loads.
        if (listener is not null)
        {
            _showAdButton.OnClick -= listener;
        }

        listener = show;
        _showAdButton.OnClick += listener;
    }

    // The primary service may call back in the middle of its own work; the reward waits two frames and is
    // skipped if the button's scene is gone by then.
    private IEnumerator<object?> RewardLater()
    {
        for (var i = 0; i < Tuning.Economy.AdvertRewardFrames; i++)
        {
            yield return null;
        }

        Pay();
    }

    /// <summary>
    /// Gives the reward itself, with no check that a view took place, so call it only after a
    /// service has confirmed one.
    /// </summary>
    private void Pay()
    {
        switch (_rewardedOption)
        {
            case RewardedOption.energyReward:
                Require<DatabaseManager>().Apply(RecordActions.Of(RecordActions.AdvertEnergy), EnergyRules.Gift);

                // Refreshed after the record has been changed, so the counter can show the new
                // energy.
                EconomyCounters.EnergyTextUpdate(World);
                break;
            case RewardedOption.dailyReward:
                DailyRewardsManager.Claim(World);
                // The daily reward's button disappears once claimed, while the energy button stays
                // visible.
                GameObject.SetActive(false);
                break;
        }
    }
}
