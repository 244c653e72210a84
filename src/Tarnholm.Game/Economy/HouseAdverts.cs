/*
 * Serves rewarded adverts from inside the game in two shapes: one service hands out an advert
 * object, the other works by placement id and reports to listeners. In both, a load only decides
 * whether an advert may be shown, and showing it opens an AdvertCard whose callback says whether
 * it was completed. Load and initialisation answers are posted to the world's main thread queue
 * instead of being called inside the request. The placement service must be initialised, then
 * loaded, before each show.
 */
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The desktop's primary advertising service: house adverts about the game, drawn by the game itself. Whether
/// it has an advert to give ("fill") is a setting, so the fallback path can be exercised. Callbacks come on the
/// game thread, one frame after the request, as a network service's would.
/// </summary>
public sealed class HouseRewardedAdService(World world, bool fill, bool testMode) : IRewardedAdService
{
    public void Initialize(Action onComplete) => Later(onComplete);

    public void Load(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (!fill)
        {
            Later(() => onLoaded(null, new AdError("NoFill", "No advert is available for " + adUnitId + ".")));
            return;
        }

        Later(() => onLoaded(new HouseRewardedAd(world, adUnitId, testMode), null));
    }

    private void Later(Action action) => world.MainThread.Post(_ => action(), null);

    /// <summary>
    /// One advert, good for a single showing: neither flag is ever reset, so another showing needs
    /// another Load.
    /// </summary>
    private sealed class HouseRewardedAd(World world, string adUnitId, bool testMode) : IRewardedAd
    {
        private bool shown;
        private bool destroyed;

        public string ResponseInfo => "house advert for " + adUnitId + (testMode ? " (test)" : "");

        public bool CanShowAd() => !shown && !destroyed;

        public void Show(Action<AdReward> onReward)
        {
            if (!CanShowAd())
            {
                return;
            }

            // Set before the card opens, so a second Show while the card is up returns at the
            // check above.
            shown = true;
            AdvertCard.Open(world, testMode, completed =>
            {
                // Read when the card reports back, not when it opens: a Destroy during the advert
                // withholds the reward, as does skipping it.
                if (completed && !destroyed)
                {
                    onReward(new AdReward("house", 1));
                }
            });
        }

        public void Destroy() => destroyed = true;
    }
}

/// <summary>The desktop's fallback advertising service: the same house adverts, by placement id.</summary>
public sealed class HousePlacementAdService(World world, bool fill) : IPlacementAdService
{
    /// <summary>
    /// Placement ids loaded but not yet shown. Being a set, it grants one show even when the same
    /// id was loaded twice.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private bool testMode = true;

    public bool IsInitialized { get; private set; }

    public bool IsSupported => true;

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        this.testMode = testMode;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Later(() => listener.OnInitializationFailed("InvalidArgument", "no game id is set"));
            return;
        }

        // Set before the completion is posted, so a Load made straight after Initialize is already
        // accepted.
        IsInitialized = true;
        Later(listener.OnInitializationComplete);
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            Later(() => listener.OnAdFailedToLoad(placementId, "NotInitialized", "the advert service is not initialised"));
        }
        else if (!fill || string.IsNullOrWhiteSpace(placementId))
        {
            Later(() => listener.OnAdFailedToLoad(placementId, "NoFill", "no advert is available"));
        }
        else
        {
            loaded.Add(placementId);
            Later(() => listener.OnAdLoaded(placementId));
        }
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Remove both tests and spends the load, so a repeated Show fails with NotReady until the
        // placement is loaded again.
        if (!loaded.Remove(placementId))
        {
            Later(() => listener.OnShowFailure(placementId, "NotReady", "no advert is loaded for this placement"));
            return;
        }

        // The start is reported inside this call, before the card opens; the failure above is
        // posted.
        listener.OnShowStart(placementId);
        AdvertCard.Open(world, testMode, completed =>
            listener.OnShowComplete(placementId, completed ? AdShowCompletionState.Completed : AdShowCompletionState.Skipped));
    }

    private void Later(Action action) => world.MainThread.Post(_ => action(), null);
}
