using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The daily reward button: offered when a whole day has passed since the last claim. Claiming (through a
/// rewarded advert) opens box 0 and stores the claim time in one record update.
/// </summary>
public sealed class DailyRewardsManager : Component
{
    // The daily reward's button belongs to the menu scene.
    public static DailyRewardsManager instance => World.Current.Require<DailyRewardsManager>("DailyRewardsManager.instance");

    // A claim sent to the server and not answered yet: the button stays away meanwhile, or a second advert
    // would only be refused.
    private bool claimAsked;

    /// <summary>Whether the reward can be claimed now.</summary>
    public bool IsAvailable
    {
        get
        {
            return !claimAsked && CalendarRules.IsDailyDue(Require<DatabaseManager>().UserData, Now());
        }
    }

    /// <summary>
    /// Pays the daily reward once: box 0 and the claim time in one update. Refused (false) when the reward is not
    /// due, so two adverts finishing together cannot pay twice. With the rules on the server true means asked:
    /// the box opens with the server's draw when it answers.
    /// </summary>
    public static bool Claim(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var record = world.Require<DatabaseManager>(typeof(DailyRewardsManager));
        // A menu reached from a battle opened on its own (the demo) has no network clock and no one to pay.
        var clock = world.TryGet<NetworkClock>();
        if (clock is null)
        {
            return false;
        }

        var now = clock.GetCurrentDateTime();
        var claimed = false;
        if (record.RulesOnServer)
        {
            world.Require<GiftManager>(typeof(DailyRewardsManager)).Wait(Tuning.Economy.DailyGiftBox);
            var button = world.Require<DailyRewardsManager>(typeof(DailyRewardsManager));
            button.claimAsked = true;
            button.Refresh();
        }

        record.Ask(
            RecordActions.Of(RecordActions.ClaimDaily),
            d => CalendarRules.ClaimDaily(d, now, RuleInputs.Random(world), RuleInputs.Catalogue(world)),
            answer => claimed = Claimed(world, answer));
        return claimed || record.RulesOnServer;
    }

    // The server's answer may arrive after the menu, its button and its gift panel have gone.
    private static bool Claimed(World world, Ruling<GiftReward>? answer)
    {
        if (world.TryGet<DailyRewardsManager>() is { } button)
        {
            button.claimAsked = false;
            button.Refresh();
        }

        if (answer is not { } ruling)
        {
            world.TryGet<GiftManager>()?.NotOpened(GiftManager.RefusedTitle, GiftManager.RefusedNote);
            return false;
        }

        if (!ruling.Accepted)
        {
            // Only a box shown waiting for the server's answer says so; the game's own refusal shows nothing.
            world.TryGet<GiftManager>()?.NotOpened(GiftManager.TakenTitle);
            GameServices.Of(world).Log.Warn("The daily reward was already taken today; nothing was paid.");
            world.TryGet<DailyRewardsManager>()?.Refresh();
            return false;
        }

        world.TryGet<GiftManager>()?.Show(Tuning.Economy.DailyGiftBox, ruling.Value);
        GameServices.Of(world).Analytics.LogEvent("DailyReward");
        world.TryGet<DailyRewardsManager>()?.Refresh();
        return true;
    }

    /// <summary>Shows or hides the button by the record and the clock.</summary>
    public void Refresh()
    {
        if (IsAlive)
        {
            GameObject.SetActive(IsAvailable);
        }
    }

    protected override void Awake()
    {
        World.Register(this);
        var record = Require<DatabaseManager>();
        if (record.IsRecordLoaded && record.DailyRewards > Now())
        {
            // Stored in the future: count it as taken now, and store that, or the button would stay away until then.
            record.DailyRewards = Now();
        }

        Refresh();

        // A day can end while the menu is open; the check keeps running while the button is hidden.
        ScheduleRepeating(Refresh, Tuning.Economy.CalendarCheckPeriod, Tuning.Economy.CalendarCheckPeriod);
    }

    protected override void OnDestroy() => World.Unregister(this);

    // A menu reached from a battle opened on its own (the demo) has no network clock and runs on the device's.
    private DateTime Now() => World.TryGet<NetworkClock>()?.GetCurrentDateTime() ?? GameServices.Of(World).Time.GetLocalNow().DateTime;
}
